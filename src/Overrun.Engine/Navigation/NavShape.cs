using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// One solid of the level in world space. Every solid both carries ground (its top, where flat
/// enough, is walkable) and blocks (where it rises above a step under the agent's height).
/// </summary>
public readonly record struct NavShape(NavShapeKind Kind, Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, float Radius)
{
    /// <summary>A box: centre, half extents along its own axes, and its rotation.</summary>
    public static NavShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new(NavShapeKind.Box, center, Vector3.Abs(halfExtents), Quaternion.Normalize(rotation), 0f);

    /// <summary>An upright cylinder of <paramref name="radius"/> from height <paramref name="bottom"/> to <paramref name="top"/> around (x, z).</summary>
    public static NavShape Cylinder(float x, float z, float radius, float bottom, float top)
    {
        if (top < bottom) (bottom, top) = (top, bottom);
        return new(NavShapeKind.Cylinder, new Vector3(x, (bottom + top) * 0.5f, z), new Vector3(radius, (top - bottom) * 0.5f, radius), Quaternion.Identity, MathF.Abs(radius));
    }

    public static NavShape Sphere(Vector3 center, float radius) =>
        new(NavShapeKind.Sphere, center, new Vector3(MathF.Abs(radius)), Quaternion.Identity, MathF.Abs(radius));

    /// <summary>
    /// A capsule between the centres of its end spheres. An upright one becomes a cylinder over its
    /// full height; a leaning one becomes the box that encloses it along its axis.
    /// </summary>
    public static NavShape Capsule(Vector3 pointA, Vector3 pointB, float radius)
    {
        radius = MathF.Abs(radius);
        var axis = pointB - pointA;
        float length = axis.Length();
        if (length < 1e-5f) return Sphere(pointA, radius);
        var dir = axis / length;
        if (MathF.Abs(dir.Y) > 0.999f)
            return Cylinder(pointA.X, pointA.Z, radius, MathF.Min(pointA.Y, pointB.Y) - radius, MathF.Max(pointA.Y, pointB.Y) + radius);
        // Rotation that carries the local Y axis onto the capsule's axis.
        var cross = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), angle);
        return Box((pointA + pointB) * 0.5f, new Vector3(radius, length * 0.5f + radius, radius), rotation);
    }

    /// <summary>World-space bounds of the shape in the horizontal plane and in height.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Kind != NavShapeKind.Box) return (Center - HalfExtents, Center + HalfExtents);
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(HalfExtents.X, 0, 0), Rotation));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfExtents.Y, 0), Rotation));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, HalfExtents.Z), Rotation));
        var extent = ax + ay + az;
        return (Center - extent, Center + extent);
    }
}
