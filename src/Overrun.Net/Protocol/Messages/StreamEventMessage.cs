namespace Overrun.Net.Protocol.Messages;

/// <summary>Streamed states relayed to a room's member: the sender, its 16-bit millisecond send stamp and each object's view id and values.</summary>
public readonly record struct StreamEventMessage(int Sender, short SendTime, StreamEntry[] Entries) : IWireMessage<StreamEventMessage>
{
    public static MessageType Type => MessageType.StreamEvent;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Sender);
        w.WriteShort(SendTime);
        w.WriteCount(Entries.Length);
        foreach (var e in Entries) StreamRequest.WriteEntry(w, e.ViewId, e.Values);
    }

    /// <summary>Writes the whole message as the server relays a stream: the request's entries as they came.</summary>
    public static void WriteRelayed(WireWriter w, int sender, in StreamRequest stream)
    {
        w.WriteByte((byte)Type);
        w.WriteInt(sender);
        w.WriteShort(stream.SendTime);
        w.WriteCount(stream.Count);
        w.WriteSlice(stream.Entries);
    }

    public static StreamEventMessage ReadBody(WireReader r)
    {
        int sender = r.ReadInt();
        short sendTime = r.ReadShort();
        int count = r.ReadCount(ProtocolLimits.MaxStreamEntries);
        var entries = new StreamEntry[count];
        for (int i = 0; i < count; i++) entries[i] = new StreamEntry(r.ReadInt(), r.ReadValues(StreamEntry.MaxValues));
        return new StreamEventMessage(sender, sendTime, entries);
    }
}
