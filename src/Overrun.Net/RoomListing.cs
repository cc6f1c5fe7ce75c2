namespace Overrun.Net;

/// <summary>One entry of the lobby's room list.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsRemoved, PropertyTable Properties)
{
    /// <summary>
    /// Keys the server lists beside a room's own lobby-listed properties while any of its players
    /// has a team: how many of its players are in the team of code 1 and of code 2.
    /// </summary>
    public const string TeamCountKeyA = "_pt1", TeamCountKeyB = "_pt2";

    public override string ToString() =>
        IsRemoved ? $"Room '{Name}' (removed)" : $"Room '{Name}' {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")} {Properties}";
}
