namespace Overrun.Engine.Navigation;

/// <summary>Outcome of a path search.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start is not on or near the walkable area.</summary>
    None,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached (off the area, or cut off); the path ends at the nearest reachable point.</summary>
    Partial,
}
