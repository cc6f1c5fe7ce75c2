/*
 * Supplies the physics tests with a headless host, access to its physics world, and extension
 * methods that place box and sphere colliders in a scene. Each shape gets an object of its own and
 * no rigid body; the collider is returned so that a test can turn it, move it or add components to
 * its object.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a headless host.</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Host() => new();

    public static PhysicsWorld World(this HeadlessHost host) => host.Engine.Module<PhysicsWorld>();

    public static BoxCollider Box(this Scene scene, string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    public static SphereCollider Sphere(this Scene scene, string name, Vector3 position, float radius, int layer = Layers.Default, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
    }

    /// <summary>A 40 × 1 × 40 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(this Scene scene) => scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis, and a distance
    /// equal to it already fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
