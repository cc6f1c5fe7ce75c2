using Overrun.Net.Protocol;

namespace Overrun.Net;

/// <summary>How a room behaves; the defaults are those of a plain new room.</summary>
public sealed class RoomOptions
{
    /// <summary>Listed in the lobby's room list.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Others may join.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Most players at once; 0 for no limit.</summary>
    public int MaxPlayers { get; set; }

    /// <summary>Milliseconds a player who left inactive (or vanished) keeps its place; 0 removes it at once, −1 keeps it while the room lives.</summary>
    public int PlayerTimeToLiveMs { get; set; }

    /// <summary>Milliseconds an empty room stays before it closes; 0 closes it at once.</summary>
    public int EmptyRoomTimeToLiveMs { get; set; }

    /// <summary>Remove a leaving player's networked objects and buffered calls.</summary>
    public bool CleanUpOnLeave { get; set; } = true;

    /// <summary>Custom room property keys shown in the lobby's room list.</summary>
    public string[] LobbyListedProperties { get; set; } = [];

    /// <summary>Players see each other's user ids.</summary>
    public bool PublishUserIds { get; set; }

    /// <summary>Property changes are echoed to the sender too, so every client applies them in the server's order.</summary>
    public bool EchoPropertyChanges { get; set; } = true;

    /// <summary>Custom room properties set at creation.</summary>
    public PropertyTable CustomProperties { get; set; } = new();

    /// <summary>Throws when an option lies outside what the server accepts, so the mistake shows at the caller.</summary>
    public void Validate()
    {
        if (MaxPlayers < 0 || MaxPlayers > ProtocolLimits.MaxPlayersPerRoom) throw new ArgumentOutOfRangeException(nameof(MaxPlayers), MaxPlayers, $"0 (no limit) to {ProtocolLimits.MaxPlayersPerRoom}");
        if (PlayerTimeToLiveMs < -1) throw new ArgumentOutOfRangeException(nameof(PlayerTimeToLiveMs), PlayerTimeToLiveMs, "−1 (while the room lives), 0 or more");
        if (EmptyRoomTimeToLiveMs < 0) throw new ArgumentOutOfRangeException(nameof(EmptyRoomTimeToLiveMs), EmptyRoomTimeToLiveMs, "0 or more");
        if (LobbyListedProperties.Length > ProtocolLimits.MaxLobbyProperties) throw new ArgumentException($"At most {ProtocolLimits.MaxLobbyProperties} lobby-listed properties.");
        if (LobbyListedProperties.Distinct(StringComparer.Ordinal).Count() != LobbyListedProperties.Length) throw new ArgumentException("Lobby-listed property keys repeat.");
    }

    /// <summary>Writes the options; without <paramref name="withCustomProperties"/> an empty table stands for the custom properties, which then travel on their own.</summary>
    internal void Write(WireWriter w, bool withCustomProperties = true)
    {
        Validate();
        int flags = (IsVisible ? 1 : 0) | (IsOpen ? 2 : 0) | (CleanUpOnLeave ? 4 : 0) | (PublishUserIds ? 8 : 0) | (EchoPropertyChanges ? 16 : 0);
        w.WriteByte((byte)flags);
        w.WriteCount(MaxPlayers);
        w.WriteInt(PlayerTimeToLiveMs);
        w.WriteInt(EmptyRoomTimeToLiveMs);
        w.WriteCount(LobbyListedProperties.Length);
        foreach (var key in LobbyListedProperties) w.WriteName(key);
        if (withCustomProperties) w.WriteTable(CustomProperties);
        else w.WriteCount(0); // an empty table
    }

    internal static RoomOptions Read(WireReader r)
    {
        int flags = r.ReadByte();
        if (flags > 31) throw new WireFormatException("Unknown room option flags.");
        var o = new RoomOptions
        {
            IsVisible = (flags & 1) != 0,
            IsOpen = (flags & 2) != 0,
            CleanUpOnLeave = (flags & 4) != 0,
            PublishUserIds = (flags & 8) != 0,
            EchoPropertyChanges = (flags & 16) != 0,
            MaxPlayers = r.ReadCount(ProtocolLimits.MaxPlayersPerRoom),
            PlayerTimeToLiveMs = r.ReadInt(),
            EmptyRoomTimeToLiveMs = r.ReadInt(),
        };
        if (o.PlayerTimeToLiveMs < -1 || o.EmptyRoomTimeToLiveMs < 0) throw new WireFormatException("Negative time to live.");
        int keys = r.ReadCount(ProtocolLimits.MaxLobbyProperties);
        o.LobbyListedProperties = new string[keys];
        for (int i = 0; i < keys; i++) o.LobbyListedProperties[i] = r.ReadName();
        if (o.LobbyListedProperties.Distinct(StringComparer.Ordinal).Count() != keys) throw new WireFormatException("Lobby property keys repeat.");
        o.CustomProperties = r.ReadTable();
        return o;
    }
}
