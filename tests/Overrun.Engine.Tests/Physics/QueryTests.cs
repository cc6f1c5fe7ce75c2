/*
 * Checks the ray and sphere queries of the physics world against small scenes whose positions can
 * be worked out by hand. A test builds its colliders inside LoadFixture, takes the world from the
 * host, queries it and compares the object, point, normal or distance. Layers, transforms and
 * enabled flags are changed between queries, usually without stepping the host, so the tests pin
 * that a query sees the state of that moment. Crowd adds far-off boxes so that the same sphere
 * checks run with few colliders and with many.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using static Overrun.Engine.Tests.Physics.PhysicsFixture;

namespace Overrun.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastReturnsTheNearestHitWithPointNormalDistanceAndObject()
    {
        using var host = Host();
        host.LoadFixture(scene =>
        {
            scene.Box("far", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
            // Added after "far", so returning the first match in scene order would fail. Its front
            // face lies at z = 5 - 1 = 4, which gives the point and the distance below.
            scene.Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
            scene.Sphere("behind", new Vector3(0, 0, -5), 1);
        });
        var world = host.World();

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        Near(new Vector3(0, 0, 4), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Same(hit.SceneObject.Transform, hit.Transform);

        // The direction need not be unit length; the distance is still in world units.
        Assert.True(world.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, -7)), out hit));
        Assert.Equal("behind", hit.SceneObject.Name);
        // The sphere's surface facing the origin is at z = -5 + 1 = -4. A distance counted in
        // multiples of the direction would read 4 / 7 = 0.57 instead.
        Assert.Equal(4f, hit.Distance, 3);
        Near(Vector3.UnitZ, hit.Normal);

        // The nearest face is 4 away, so a reach of 3.9 stops just short of it.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.9f));
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // A zero direction has no line to follow and must come back as a plain miss, without an
        // exception.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void RayStartingInsideAColliderPassesThroughItToTheNextOne()
    {
        using var host = Host();
        host.LoadFixture(scene =>
        {
            scene.Sphere("self", Vector3.Zero, 1); // a zombie's blow ray starts inside its own capsule
            scene.Box("wall", new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f));
        });
        // The ray leaves the sphere at z = 1, and that exit must not count as a hit. The first
        // valid surface is the wall's front face at z = 3 - 0.1 = 2.9.
        Assert.True(host.World().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
    }

    /// <summary>
    /// Columns are the mask bits, the layer shared by target and crowd, whether the target must be
    /// found, and the crowd's size. A null mask stands for a query made without one.
    /// </summary>
    public static TheoryData<int?, int, bool, int> MaskCases()
    {
        var cases = new TheoryData<int?, int, bool, int>();
        // Each case alone on its layer, and among a crowd on the same layer far away: sphere tests
        // take a different road when a mask holds many colliders.
        foreach (int crowd in new[] { 0, 40 })
        {
            cases.Add(null, Layers.Default, true, crowd);                   // no mask: the default raycast layers
            cases.Add(null, Layers.IgnoreRaycast, false, crowd);            // ... which leave out "Ignore Raycast"
            cases.Add(LayerMask.Everything.Value, Layers.IgnoreRaycast, true, crowd);
            cases.Add(LayerMask.Of(8).Value, 8, true, crowd);
            cases.Add(LayerMask.Of(8).Value, Layers.Default, false, crowd);
            cases.Add(LayerMask.None.Value, Layers.Default, false, crowd);
        }
        return cases;
    }

    /// <summary>
    /// Boxes stand 3 apart along x at z = 100, out of reach of the small test spheres. The first
    /// one sits on the z axis with its front face at 99.5, so a ray along that axis can hit it
    /// unless its layer is masked out or its reach is shorter.
    /// </summary>
    private static void Crowd(Scene scene, int count, int layer)
    {
        for (int i = 0; i < count; i++) scene.Box("crowd" + i, new Vector3(i * 3, 0, 100), Vector3.One, layer);
    }

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void QueriesSeeOnlyTheLayersOfTheirMask(int? mask, int layer, bool seen, int crowd)
    {
        using var host = Host();
        host.LoadFixture(scene =>
        {
            scene.Box("target", new Vector3(0, 0, 5), Vector3.One, layer);
            Crowd(scene, crowd, layer);
        });
        var world = host.World();
        // Nullable ints keep the case table simple; here they become masks. Null stays null, so
        // that Raycast and CheckSphere choose their own default layers.
        LayerMask? m = mask is { } v ? new LayerMask(v) : null;
        var results = new List<Collider>();

        Assert.Equal(seen, world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, m));
        // The sphere reaches z = 4 + 0.6 = 4.6, just past the target's front face at 4.5, and
        // touches nothing else.
        Assert.Equal(seen, world.CheckSphere(new Vector3(0, 0, 4), 0.6f, m));
        // OverlapSphere is handed an explicit mask, so the default layers are spelled out for the
        // null case to match the two queries above.
        Assert.Equal(seen ? 1 : 0, world.OverlapSphere(new Vector3(0, 0, 4), 0.6f, m ?? LayerMask.DefaultRaycastLayers, results));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void LayerChangeTakesEffectForTheNextQuery(int crowd)
    {
        using var host = Host();
        BoxCollider box = null!;
        host.LoadFixture(scene =>
        {
            box = scene.Box("target", new Vector3(0, 0, 5), Vector3.One);
            // The crowd is on layer 8, the layer the target moves to later, so the target has to
            // join a group that is already large.
            Crowd(scene, crowd, 8);
        });
        var world = host.World();
        var results = new List<Collider>();
        // A reach of 50 ends before the crowd at 99.5, which leaves the target as the only thing
        // the ray can meet.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        Assert.False(world.CheckSphere(new Vector3(0, 0, 4), 0.6f, LayerMask.Of(8)));

        // No step follows the change: the very next query has to respect the new layer.
        box.SceneObject.Layer = Layers.IgnoreRaycast;
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        Assert.False(world.CheckSphere(new Vector3(0, 0, 4), 0.6f));
        box.SceneObject.Layer = 8;
        Assert.True(world.CheckSphere(new Vector3(0, 0, 4), 0.6f, LayerMask.Of(8)));
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 0, 4), 0.6f, LayerMask.Of(8), results));
        // The target must also be gone from the layer it started on, or it would be found under
        // two layers at once.
        Assert.Equal(0, world.OverlapSphere(new Vector3(0, 0, 4), 0.6f, LayerMask.Of(Layers.Default), results));
    }

    public static TheoryData<string> WaysToLeaveTheWorld => new() { "disable collider", "deactivate object", "destroy now", "destroy at frame end" };

    [Theory]
    [MemberData(nameof(WaysToLeaveTheWorld))]
    public void ColliderThatLeftTheWorldIsNoLongerHitAndComesBackWhenEnabled(string how)
    {
        using var host = Host();
        CapsuleCollider zombie = null!;
        host.LoadFixture(scene =>
        {
            var obj = scene.CreateObject("zombie");
            obj.Transform.Position = new Vector3(0, 0, 5);
            zombie = obj.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            scene.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f));
        });
        var world = host.World();
        host.Step();
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("zombie", hit.SceneObject.Name);

        switch (how)
        {
            case "disable collider": zombie.Enabled = false; break;
            case "deactivate object": zombie.SceneObject.SetActive(false); break;
            case "destroy now": zombie.SceneObject.DestroyNow(); break;
            // Destroy takes effect at the end of the frame, so this case needs a step before the
            // collider is gone. The other three are queried straight away.
            case "destroy at frame end": zombie.SceneObject.Destroy(); host.Step(); break;
        }
        // With the zombie gone, the same ray must travel on to the wall behind it. A bare miss
        // would fail here too.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        Assert.DoesNotContain(zombie, world.Colliders);

        // Only the disabled collider and the deactivated object can return; the destroyed ones end
        // the test here.
        if (how == "disable collider") zombie.Enabled = true;
        else if (how == "deactivate object") zombie.SceneObject.SetActive(true);
        else return;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("zombie", hit.SceneObject.Name);
    }

    [Fact]
    public void MovedRotatedAndScaledCollidersAreQueriedWhereTheyAreNow()
    {
        using var host = Host();
        BoxCollider box = null!;
        host.LoadFixture(scene => box = scene.Box("box", new Vector3(0, 0, 5), new Vector3(1, 1, 1)));
        var world = host.World();
        var t = box.Transform;

        // From here on transforms change with no step in between, so a query answered from stale
        // positions would fail. The box now spans x 2.5 to 3.5, and the ray along the z axis
        // misses it.
        t.Position = new Vector3(3, 0, 5);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(world.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        t.LocalScale = new Vector3(1, 1, 4); // 4 deep now: the front face comes 1.5 nearer
        Assert.True(world.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(3f, hit.Distance, 3);

        t.EulerAngles = new Vector3(0, 90, 0); // the long side now lies along x
        Assert.True(world.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit));
        // Turned by 90 degrees, the box spans x 1 to 5 and z 4.5 to 5.5. The ray along z meets it
        // at 4.5 again, and the one from x = -5 travels 6 to its end at x = 1.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(world.Raycast(new Vector3(-5, 0, 5), Vector3.UnitX, out hit));
        Assert.Equal(6f, hit.Distance, 3);

        var bounds = box.Bounds;
        Near(new Vector3(1, -0.5f, 4.5f), bounds.Min);
        Near(new Vector3(5, 0.5f, 5.5f), bounds.Max);
        // A collider on a child follows its parent's moves and scale.
        var child = box.SceneObject.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 3, 0);
        child.AddComponent(new SphereCollider { Radius = 0.5f });
        var parent = box.Transform;
        parent.Position = new Vector3(-20, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // The parent's scale of 2 puts the child at height 3 * 2 = 6 and makes its radius 0.5 * 2
        // = 1, so the ray from z = -10 hits at 9. The parent's own box reaches only to y = 1, well
        // below the ray.
        Assert.True(world.Raycast(new Vector3(-20, 6, -10), Vector3.UnitZ, out hit));
        Assert.Equal("child", hit.SceneObject.Name);
        Assert.Equal(9f, hit.Distance, 3);
        // A second move after a query catches a child position that was computed once and then
        // kept.
        parent.Position = new Vector3(-30, 0, 0);
        Assert.True(world.Raycast(new Vector3(-30, 6, -10), Vector3.UnitZ, out hit));
        Assert.Equal("child", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void SphereOverlapIsExactWhereBoundingBoxesTouchButShapesDoNot(int crowd)
    {
        using var host = Host();
        host.LoadFixture(scene =>
        {
            Crowd(scene, crowd, Layers.Default);
            scene.Sphere("ball", Vector3.Zero, 1);
            var capsule = scene.CreateObject("lying capsule");
            capsule.Transform.Position = new Vector3(0, 3, 0);
            // Direction 0 lays the capsule along x. Its caps are centred at x = -1.5 and 1.5, and
            // its tips are at -2 and 2.
            capsule.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = 0 });
            var turned = scene.Box("turned", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
            turned.Center = new Vector3(0, 0, 1);
            turned.Transform.EulerAngles = new Vector3(0, 45, 0); // the offset turns too: box centre at (10.71, 0, 0.71)
        });
        var world = host.World();
        var results = new List<Collider>();

        // Near the ball's box corner (1, 1, 1) but 1.73 - 1 - 0.3 = 0.43 away from the ball itself.
        var corner = new Vector3(1, 1, 1);
        Assert.Equal(0, world.OverlapSphere(corner, 0.3f, LayerMask.Everything, results));
        Assert.False(world.CheckSphere(corner, 0.3f));
        // Touching the ball's surface along the diagonal.
        Assert.Equal(1, world.OverlapSphere(Vector3.Normalize(corner) * 1.25f, 0.3f, LayerMask.Everything, results));

        // Beside the capsule's rounded end, inside its box (x 2, y 2.5..3.5) but outside its cap.
        Assert.False(world.CheckSphere(new Vector3(2.05f, 3.45f, 0), 0.05f));
        // Same height, but directly above the cap's centre: 0.45 away from it and so within the
        // radius of 0.5.
        Assert.True(world.CheckSphere(new Vector3(1.5f, 3.45f, 0), 0.05f));

        // A turned box: its corner points along x, 1.41 from its centre; its unturned corner region is empty.
        var centre = new Vector3(10 + MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f));
        Assert.True(world.CheckSphere(centre + new Vector3(1.45f, 0, 0), 0.1f));
        // This point lies 1.48 from the centre, straight out from a face that is only 1 away,
        // which leaves a gap of 0.48. If the rotation were ignored, the corner at (1, 1) would be
        // touched.
        Assert.False(world.CheckSphere(centre + new Vector3(1.1f, 0, 1.1f) * 0.95f, 0.1f));
        // The same direction at 0.85 from the centre is inside the face, so the miss above is due
        // to distance.
        Assert.True(world.CheckSphere(centre + new Vector3(0.6f, 0, 0.6f), 0.1f));
    }

    [Fact]
    public void SphereOverlapListsCollidersInTheOrderTheyEnteredTheWorld()
    {
        using var host = Host();
        var made = new List<Collider>();
        host.LoadFixture(scene =>
        {
            // Since 7 and 12 share no factor, the spheres fill the twelve places from x = -6 to 5
            // once each but out of order: -6, 1, -4, 3 and so on. Results sorted by position would
            // therefore not match the creation order.
            for (int i = 0; i < 12; i++)
                made.Add(scene.Sphere("s" + i, new Vector3((i * 7) % 12 - 6, 0, 0), 0.4f));
        });
        var world = host.World();
        var results = new List<Collider> { made[0] }; // stale content is cleared
        Assert.Equal(12, world.OverlapSphere(Vector3.Zero, 8f, LayerMask.Everything, results));
        // The comparison includes order as well as content.
        Assert.Equal(made, results);

        made[3].Enabled = false;
        made[3].Enabled = true; // re-entering puts it last
        world.OverlapSphere(Vector3.Zero, 8f, LayerMask.Everything, results);
        Assert.Same(made[3], results[^1]);
    }

    /// <summary>
    /// Columns are the world's setting, what the query asks for, and whether the trigger must
    /// count. Ignore and Collide are each paired with the opposite world setting, to show that the
    /// query's own choice wins.
    /// </summary>
    public static TheoryData<bool, TriggerQuery, bool> TriggerCases => new()
    {
        { true, TriggerQuery.UseGlobal, true },
        { false, TriggerQuery.UseGlobal, false },
        { true, TriggerQuery.Ignore, false },
        { false, TriggerQuery.Collide, true },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void TriggersCountAsTheQueryOrTheGlobalSettingSays(bool global, TriggerQuery asked, bool counted)
    {
        using var host = Host();
        host.LoadFixture(scene =>
        {
            scene.Box("pickup", new Vector3(0, 0, 3), Vector3.One, trigger: true);
            scene.Box("wall", new Vector3(0, 0, 8), Vector3.One);
        });
        var world = host.World();
        world.QueriesHitTriggers = global;
        var results = new List<Collider>();

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, triggers: asked));
        // The trigger stands in front of the wall, so a ray that ignores it must pass through and
        // hit the wall, not stop or miss.
        Assert.Equal(counted ? "pickup" : "wall", hit.SceneObject.Name);
        Assert.Equal(counted, world.CheckSphere(new Vector3(0, 0, 3), 0.2f, triggers: asked));
        Assert.Equal(counted ? 1 : 0, world.OverlapSphere(new Vector3(0, 0, 3), 0.2f, LayerMask.Everything, results, asked));
    }

    [Fact]
    public void RecentQueriesAndShapesAreKeptForTheDebugOverlay()
    {
        using var host = Host();
        host.LoadFixture(scene =>
        {
            scene.Box("box", new Vector3(0, 0, 5), new Vector3(1, 2, 3));
            scene.Sphere("ball", new Vector3(4, 0, 0), 0.5f, trigger: true);
        });
        var world = host.World();
        world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f);
        world.CheckSphere(new Vector3(9, 9, 9), 1f);

        var queries = new List<PhysicsDebugQuery>();
        world.GetRecentQueries(queries);
        Assert.Equal(2, queries.Count);
        Assert.Equal(PhysicsQueryKind.Ray, queries[0].Kind);
        Assert.True(queries[0].Hit);
        // The box is 3 deep, so its front face is at 5 - 1.5 = 3.5.
        Near(new Vector3(0, 0, 3.5f), queries[0].HitPoint);
        Assert.Equal(PhysicsQueryKind.Sphere, queries[1].Kind);
        Assert.False(queries[1].Hit);

        // The radius doubles as a serial number, running from 0 to the capacity plus 4. The record
        // must drop its oldest entries, and its last one must carry the final radius.
        for (int i = 0; i < PhysicsWorld.DebugQueryCapacity + 5; i++) world.CheckSphere(Vector3.Zero, i);
        world.GetRecentQueries(queries);
        // The list still held two entries from before, so this count also shows that the call
        // replaces its content and does not append.
        Assert.Equal(PhysicsWorld.DebugQueryCapacity, queries.Count);
        Assert.Equal(PhysicsWorld.DebugQueryCapacity + 4, queries[^1].Length);

        var shapes = new List<PhysicsDebugShape>();
        world.GetDebugShapes(shapes);
        Assert.Equal(2, shapes.Count);
        // Shapes come in the order the colliders were made: the box, then the ball.
        Assert.Equal(PhysicsShapeKind.Box, shapes[0].Kind);
        Near(new Vector3(1, 2, 3), shapes[0].Size);
        Near(new Vector3(0, 0, 5), shapes[0].Position);
        Assert.True(shapes[1].IsTrigger);
    }
}
