namespace Overrun.Engine.Navigation;

/// <summary>The solid shapes the walkable area is baked from.</summary>
public enum NavShapeKind
{
    /// <summary>A box with a centre, half extents and any rotation.</summary>
    Box,

    /// <summary>An upright cylinder between two heights (also stands in for an upright capsule).</summary>
    Cylinder,

    /// <summary>A ball.</summary>
    Sphere,
}
