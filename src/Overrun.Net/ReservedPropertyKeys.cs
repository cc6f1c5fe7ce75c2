namespace Overrun.Net;

/// <summary>Room property keys with a meaning to the room service itself.</summary>
public static class ReservedPropertyKeys
{
    /// <summary>
    /// The scene of the room's managing client, which the other clients follow with automatic
    /// scene synchronisation. Only the managing client may write it.
    /// </summary>
    public const string Scene = "_scene";
}
