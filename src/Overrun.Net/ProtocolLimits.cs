namespace Overrun.Net;

/// <summary>
/// Hard limits of the wire protocol. Both sides check them on every read, so a peer that sends
/// more is malformed by definition and loses its connection.
/// </summary>
public static class ProtocolLimits
{
    /// <summary>Largest message either side accepts, in bytes.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>Largest message sent unreliably (streams), kept inside one datagram.</summary>
    public const int MaxUnreliableBytes = 900;

    /// <summary>Largest string value, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 1024;

    /// <summary>Longest name (rooms, nick names, property keys, templates, methods), in characters.</summary>
    public const int MaxNameLength = 64;

    public const int MaxTableEntries = 64;

    /// <summary>Largest encoded size of a room's or a player's stored properties, so that every snapshot still fits a message.</summary>
    public const int MaxStoredPropertyBytes = 3000;

    /// <summary>How deep property tables may nest inside each other.</summary>
    public const int MaxTableDepth = 4;

    public const int MaxArguments = 16;

    public const int MaxLobbyProperties = 16;

    /// <summary>Largest encoded size of the properties one room shows in the lobby's room list.</summary>
    public const int MaxListedPropertyBytes = 256;

    public const int MaxStreamEntries = 64;

    /// <summary>Largest number of room entries in one room-list message.</summary>
    public const int MaxRoomListEntries = 256;

    /// <summary>Most places in one room, active and inactive together; a room without its own limit holds this many.</summary>
    public const int MaxPlayersPerRoom = 1000;

    /// <summary>View ids of networked objects are actor number × this + a local index; ids below it belong to objects placed in scenes.</summary>
    public const int ViewIdsPerActor = 10_000;

    /// <summary>Highest actor number a room gives out, so that every view id of its players fits an int.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewIdsPerActor - 1;

    /// <summary>Networked objects one player may own at once.</summary>
    public const int MaxObjectsPerActor = 500;

    /// <summary>
    /// Bytes of a room's replay to late joiners (instantiations and buffered calls) that one player's
    /// messages may take: a share of its own, so that no player can use up another's.
    /// </summary>
    public const int MaxBufferedBytesPerActor = 64 << 10;
}
