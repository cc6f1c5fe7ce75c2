/*
 * Carries a room's lobby data in a record whose text omits counts and properties when IsRemoved is
 * set.
 */
namespace Overrun.Net;

/// <summary>One entry of the lobby's room list.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsRemoved, PropertyTable Properties)
{
    public override string ToString() =>
        IsRemoved ? $"Room '{Name}' (removed)" : $"Room '{Name}' {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")} {Properties}";
}
