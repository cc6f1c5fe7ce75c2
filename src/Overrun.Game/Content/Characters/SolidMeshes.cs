using System.Collections.Concurrent;
using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// White meshes of simple solids, shared by every character that uses the same size; the parts are
/// coloured by their renderer's tint. Each solid is placed in its bone's space.
/// </summary>
internal static class SolidMeshes
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new();

    public static Mesh Box(Vector3 center, Vector3 size, Vector3 eulerDegrees = default) =>
        Cache.GetOrAdd($"box {center} {size} {eulerDegrees}", _ =>
            new MeshBuilder().AddBox(center, size, Color.White, Engine.Core.Rotations.FromEuler(eulerDegrees)).Build("box"));

    /// <summary>A capsule along the bone's −Y axis from its joint, <paramref name="length"/> long.</summary>
    public static Mesh Limb(float radius, float length) =>
        Cache.GetOrAdd($"limb {radius} {length}", _ =>
            new MeshBuilder().AddCapsule(new Vector3(0, -length * 0.5f, 0), radius, length + radius, Color.White, 10).Build("limb"));

    public static Mesh Sphere(Vector3 center, float radius) =>
        Cache.GetOrAdd($"sphere {center} {radius}", _ => new MeshBuilder().AddSphere(center, radius, Color.White, 12).Build("sphere"));

    /// <summary>A cylinder along <paramref name="eulerDegrees"/>-turned Y through <paramref name="center"/>.</summary>
    public static Mesh Cylinder(Vector3 center, float radius, float height, Vector3 eulerDegrees = default) =>
        Cache.GetOrAdd($"cylinder {center} {radius} {height} {eulerDegrees}", _ =>
            new MeshBuilder().AddCylinder(center, radius, height, Color.White, 10, Engine.Core.Rotations.FromEuler(eulerDegrees)).Build("cylinder"));
}
