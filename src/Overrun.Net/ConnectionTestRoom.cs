namespace Overrun.Net;

/// <summary>
/// The fixed room of the early connection test, which every game that starts the test joins or,
/// when it is not there, creates. The server makes it the same for everyone, whoever creates it:
/// open, listed, without a player limit, with the test's scene, so that no one can take it.
/// </summary>
public static class ConnectionTestRoom
{
    public const string Name = "Arena1";

    /// <summary>The scene the room's players follow; the only value its scene property takes.</summary>
    public const string Scene = "Floor layout";

    /// <summary>The room's options, whatever its creator asked for: those of a plain new room.</summary>
    public static RoomOptions Options() => new();
}
