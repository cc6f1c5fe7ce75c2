/*
 * Exercises the navigation module through a headless host: sampling the nearest point, casting
 * rays, finding paths and moving an agent. Most tests bake a level first and query it directly,
 * while the last one starts with no area and bakes under a standing agent. Expected positions
 * follow from the wall's 0.25 m half thickness plus the 0.4 m agent radius, which puts the
 * walkable edge near |x| = 0.65.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;

namespace Overrun.Engine.Tests.Navigation;

public class NavigationSystemTests
{
    private static NavigationSystem Baked(NavBakeInput input)
    {
        var nav = new HeadlessHost().Engine.Module<NavigationSystem>();
        nav.Bake(input);
        return nav;
    }

    [Fact]
    public void SamplePositionFindsTheNearestAreaPointWithinReach()
    {
        var nav = Baked(NavFixtures.Ground().Wall(-8, 8).RampAndPlatform());
        // The point is 5 m up yet found with a reach of 1, so height does not count against the
        // reach.
        Assert.True(nav.SamplePosition(new Vector3(-0.3f, 5, 1), 1f, out var beside));
        Assert.InRange(beside.X, -0.9f, -0.6f); // the wall's side, a radius out
        Assert.Equal(1f, beside.Z, 0.01f);
        Assert.Equal(0f, beside.Y);
        Assert.True(nav.SamplePosition(new Vector3(3, 5, 0), 0.5f, out var onRamp));
        Assert.Equal(1f, onRamp.Y, 0.1f);
        // The walkable edge is about 0.35 m away, more than the 0.2 m reach.
        Assert.False(nav.SamplePosition(new Vector3(-0.3f, 0, 1), 0.2f, out _));
        Assert.False(nav.SamplePosition(new Vector3(40, 0, 0), 5f, out _));
    }

    [Fact]
    public void RaycastStopsBeforeTheWallAndPassesOverOpenGround()
    {
        var nav = Baked(NavFixtures.Ground().Wall(-8, 8));
        Assert.True(nav.Raycast(new Vector3(-5, 0, 1), new Vector3(5, 0, 1), out var hit));
        Assert.InRange(hit.X, -1.0f, -0.6f);
        // This ray ends at x = -1, short of the blocked strip, so it returns false and hands back
        // its target unchanged.
        Assert.False(nav.Raycast(new Vector3(-5, 0, 1), new Vector3(-1, 0, -3), out var end));
        Assert.Equal(new Vector3(-1, 0, -3), end);
    }

    [Fact]
    public void FindPathHandlesPointsOffTheAreaAndNonsense()
    {
        var nav = Baked(NavFixtures.Ground());
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.None, nav.FindPath(new Vector3(50, 0, 50), Vector3.Zero, corners));
        Assert.Empty(corners);
        Assert.Equal(NavPathStatus.None, nav.FindPath(Vector3.Zero, new Vector3(float.NaN, 0, 0), corners));
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        // Exact equality also shows that a straight route needs no corners between its ends.
        Assert.Equal(new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) }, corners);
    }

    [Fact]
    public void WithoutAnAreaAgentsWalkStraightAndABakeLaterPutsThemOnIt()
    {
        using var host = new HeadlessHost();
        var nav = host.Engine.Module<NavigationSystem>();
        NavAgent agent = null!;
        host.LoadFixture(scene => agent = scene.CreateObject("a").AddComponent<NavAgent>());
        agent.Transform.Position = new Vector3(0, 1, 0);
        agent.SetDestination(new Vector3(0, 1, 3));
        host.StepSeconds(2f);
        // With no area the agent keeps its height of 1, and its default speed must cover 3 m
        // within the 2 s.
        Assert.Equal(new Vector3(0, 1, 3), agent.Transform.Position);

        // A wall baked where the agent stands: it is moved beside the wall, onto the ground.
        nav.Bake(NavFixtures.Ground().Wall(2, 4));
        host.Step();
        var p = agent.Transform.Position;
        Assert.True(nav.Area!.RegionAt(p) >= 0);
        Assert.Equal(0f, p.Y);
        // Leaving sideways takes about 0.65 m, while passing either end of the wall would take 1.4
        // m.
        Assert.InRange(MathF.Abs(p.X), 0.6f, 1f);
    }
}
