namespace Overrun.Net.Protocol.Messages;

/// <summary>
/// The latest state of objects the sender streams, in one datagram: the sender's clock as a 16-bit
/// millisecond stamp, then each object's view id and values. The server checks the entries and
/// relays their bytes unchanged.
/// </summary>
public readonly record struct StreamRequest(short SendTime, int Count, WireSlice Entries) : IWireMessage<StreamRequest>
{
    public static MessageType Type => MessageType.Stream;

    public void WriteBody(WireWriter w)
    {
        w.WriteShort(SendTime);
        w.WriteCount(Count);
        w.WriteSlice(Entries);
    }

    /// <summary>Starts a message a sender fills with <see cref="WriteEntry"/>; returns where its count goes, for <see cref="EndEntries"/>.</summary>
    public static int Begin(WireWriter w, short sendTime)
    {
        w.WriteByte((byte)Type);
        w.WriteShort(sendTime);
        int countAt = w.Length;
        w.WriteByte(0); // patched by EndEntries: a count under 128 is one byte in its count form
        return countAt;
    }

    public static void WriteEntry(WireWriter w, int viewId, IReadOnlyList<object?> values)
    {
        w.WriteInt(viewId);
        w.WriteValues(values, StreamEntry.MaxValues);
    }

    public static void EndEntries(WireWriter w, int countAt, int count)
    {
        if (count is < 0 or > ProtocolLimits.MaxStreamEntries) throw new ArgumentOutOfRangeException(nameof(count));
        w.Buffer[countAt] = (byte)count;
    }

    public static StreamRequest ReadBody(WireReader r)
    {
        if (r.Remaining > ProtocolLimits.MaxUnreliableBytes) throw new WireFormatException("Stream message larger than one datagram.");
        short sendTime = r.ReadShort();
        int count = r.ReadCount(ProtocolLimits.MaxStreamEntries);
        int start = r.Position;
        for (int i = 0; i < count; i++)
        {
            r.ReadInt();
            r.SkipValues(StreamEntry.MaxValues);
        }
        return new StreamRequest(sendTime, count, WireSlice.Between(r, start));
    }

    /// <summary>The view ids of the entries, in order, read with <paramref name="scratch"/> without decoding their values.</summary>
    public ViewIdEnumerator ViewIds(WireReader scratch)
    {
        Entries.ResetReader(scratch);
        return new ViewIdEnumerator(scratch, Count);
    }

    /// <summary>The entries with their values, for a reader that needs them all.</summary>
    public StreamEntry[] Decode()
    {
        var r = new WireReader();
        Entries.ResetReader(r);
        var result = new StreamEntry[Count];
        for (int i = 0; i < Count; i++) result[i] = new StreamEntry(r.ReadInt(), r.ReadValues(StreamEntry.MaxValues));
        return result;
    }

    /// <summary>Walks checked entries: a struct over a reader the caller keeps, so that the relay allocates nothing.</summary>
    public struct ViewIdEnumerator
    {
        private readonly WireReader reader;
        private readonly int count;
        private int index;

        internal ViewIdEnumerator(WireReader reader, int count)
        {
            this.reader = reader;
            this.count = count;
            index = 0;
            Current = 0;
        }

        public int Current { get; private set; }

        public readonly ViewIdEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (index++ >= count) return false;
            Current = reader.ReadInt();
            reader.SkipValues(StreamEntry.MaxValues);
            return true;
        }
    }
}
