namespace Overrun.Net.Protocol.Messages;

/// <summary>
/// Entries of the lobby's room list: each room's name, then whether it is open, its players, its
/// limit and its listed properties, or that it was removed.
/// </summary>
public readonly record struct RoomListMessage(RoomListing[] Rooms) : IWireMessage<RoomListMessage>
{
    private const byte Closed = 0, Open = 1, Removed = 2;

    public static MessageType Type => MessageType.RoomList;

    public void WriteBody(WireWriter w)
    {
        w.WriteCount(Rooms.Length);
        foreach (var room in Rooms)
        {
            if (room.IsRemoved) WriteRemoved(w, room.Name);
            else WriteEntry(w, room.Name, room.IsOpen, room.PlayerCount, room.MaxPlayers, room.Properties);
        }
    }

    /// <summary>Writes the whole message from <paramref name="count"/> entries written before with <see cref="WriteEntry"/> and <see cref="WriteRemoved"/>.</summary>
    public static void Write(WireWriter w, int count, ReadOnlySpan<byte> entries)
    {
        w.WriteByte((byte)Type);
        w.WriteCount(count);
        w.WriteRaw(entries);
    }

    public static void WriteEntry(WireWriter w, string name, bool open, int players, int maxPlayers, PropertyTable listed)
    {
        w.WriteName(name);
        w.WriteByte(open ? Open : Closed);
        w.WriteCount(players);
        w.WriteCount(maxPlayers);
        w.WriteTable(listed);
    }

    public static void WriteRemoved(WireWriter w, string name)
    {
        w.WriteName(name);
        w.WriteByte(Removed);
    }

    public static RoomListMessage ReadBody(WireReader r)
    {
        int count = r.ReadCount(ProtocolLimits.MaxRoomListEntries);
        var rooms = new RoomListing[count];
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadName();
            rooms[i] = r.ReadByte() switch
            {
                Removed => new RoomListing(name, 0, 0, false, true, new PropertyTable()),
                var flags and (Open or Closed) => new RoomListing(name, r.ReadCount(ProtocolLimits.MaxPlayersPerRoom), r.ReadCount(ProtocolLimits.MaxPlayersPerRoom), flags == Open, false, r.ReadTable()),
                _ => throw new WireFormatException("Bad room-list flags."),
            };
        }
        return new RoomListMessage(rooms);
    }
}
