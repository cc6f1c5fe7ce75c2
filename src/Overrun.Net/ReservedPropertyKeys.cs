namespace Overrun.Net;

/// <summary>Room property keys with a meaning to the room service itself.</summary>
public static class ReservedPropertyKeys
{
    /// <summary>
    /// The scene of the room's managing client, which the other clients follow with automatic
    /// scene synchronisation. Only the managing client may write it.
    /// </summary>
    public const string Scene = "_scene";

    /// <summary>
    /// The actor number of the player whose game runs the room's scene objects (those with view ids
    /// below the per-actor range), when the server names one; without it they are the managing
    /// client's. Only the server writes it.
    /// </summary>
    public const string SceneOwner = "_sceneOwner";
}
