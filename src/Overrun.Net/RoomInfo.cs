/*
 * Carries a room's lobby data in a record whose text shrinks to the name once RemovedFromList is
 * set.
 */
namespace Overrun.Net;

/// <summary>One entry of the lobby's room list.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool RemovedFromList, PropertyTable Properties)
{
    public override string ToString() =>
        RemovedFromList ? $"Room '{Name}' (removed)" : $"Room '{Name}' {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")} {Properties}";
}
