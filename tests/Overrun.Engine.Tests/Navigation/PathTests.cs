using System.Numerics;
using Overrun.Engine.Navigation;

namespace Overrun.Engine.Tests.Navigation;

public class PathTests
{
    private static readonly Vector3 Left = new(-5, 0, 0), Right = new(5, 0, 0);

    private static (NavPathFinder finder, List<Vector3> corners) Bake(NavBakeInput input) =>
        (new NavPathFinder(NavAreaBaker.Bake(input)), new List<Vector3>());

    [Fact]
    public void PathGoesAroundAWallWithoutTouchingIt()
    {
        var (finder, corners) = Bake(NavFixtures.Ground().Wall(-5, 5));
        Assert.Equal(NavPathStatus.Complete, finder.Find(Left, Right, corners, 100_000));
        Assert.Equal(Left, corners[0]);
        Assert.Equal(Right, corners[^1]);
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 5);
        // The agent's centre keeps its radius from the wall (less a cell of rasterisation).
        Assert.True(NavFixtures.KeepsClearOf(corners, new Vector3(0, 1, 0), new Vector3(0.25f, 1, 5), NavFixtures.Radius - 0.01f));
        // Around one end of the wall: about 2·√(5² + 5²), far from the straight 10 m.
        Assert.InRange(NavFixtures.Length(corners), 14f, 16f);
    }

    [Theory]
    [InlineData(1.5f, true)]   // a door wider than the agent
    [InlineData(1.1f, true)]   // the agent's 0.8 m and a cell to spare
    [InlineData(0.6f, false)]  // narrower than the agent: no way through
    public void OpeningInAWallIsUsedOnlyWhenTheAgentFits(float gap, bool through)
    {
        var (finder, corners) = Bake(NavFixtures.Ground().WallWithOpening(gap));
        var status = finder.Find(Left, Right, corners, 100_000);
        if (through)
        {
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Contains(corners, c => c.Z > 2 && c.Z < 2 + gap);
            Assert.Equal(Right, corners[^1]);
        }
        else
        {
            Assert.Equal(NavPathStatus.Partial, status);
            Assert.All(corners, c => Assert.True(c.X < 0));
        }
    }

    [Fact]
    public void DestinationInsideAClosedBoxGivesTheNearestPointOutsideQuickly()
    {
        // A 4 m room with no door around (5, 0, 0), and the destination in its middle.
        var input = NavFixtures.Ground()
            .AddBox(new Vector3(3, 1, 0), new Vector3(0.1f, 1, 2))
            .AddBox(new Vector3(7, 1, 0), new Vector3(0.1f, 1, 2))
            .AddBox(new Vector3(5, 1, 2), new Vector3(2.1f, 1, 0.1f))
            .AddBox(new Vector3(5, 1, -2), new Vector3(2.1f, 1, 0.1f));
        var (finder, corners) = Bake(input);
        Assert.Equal(NavPathStatus.Partial, finder.Find(Left, Right, corners, 1_000_000));
        // The reachable point nearest (5, 0, 0) is just outside the room's nearer walls' reach.
        var end = corners[^1];
        Assert.InRange(Vector3.Distance(end, Right), 2.4f, 2.9f);
        // Only the cells toward that point are searched, not the whole level.
        Assert.True(finder.LastExpanded < 2_000, $"expanded {finder.LastExpanded}");
    }

    [Theory]
    [InlineData(100f, 0f, 9.5f, 0f)]     // beyond the edge of the ground
    [InlineData(30f, 30f, 9.5f, 9.5f)]   // beyond a corner
    public void DestinationOffTheAreaGivesTheNearestPointOnIt(float x, float z, float endX, float endZ)
    {
        var (finder, corners) = Bake(NavFixtures.Ground());
        Assert.Equal(NavPathStatus.Partial, finder.Find(Left, new Vector3(x, 0, z), corners, 100_000));
        Assert.InRange(corners[^1].X, endX - 0.3f, endX + 0.3f);
        Assert.InRange(corners[^1].Z, endZ - 0.3f, endZ + 0.3f);
    }

    [Fact]
    public void BudgetExhaustedGivesAPartialPathTowardTheGoal()
    {
        var (finder, corners) = Bake(NavFixtures.Ground().Wall(-8, 8));
        Assert.Equal(NavPathStatus.Partial, finder.Find(Left, Right, corners, 200));
        Assert.Equal(200, finder.LastExpanded);
        Assert.True(corners.Count >= 2);
    }

    [Fact]
    public void SmoothedPathHasFewerCornersThanTheCellPathAndStaysClearOfObstacles()
    {
        var input = NavFixtures.Ground();
        var pillars = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            var centre = new Vector3(-6 + i * 2.5f, 1, i % 2 == 0 ? 1.5f : -1.5f);
            pillars.Add(centre);
            input.AddBox(centre, new Vector3(0.5f, 1, 2.5f));
        }
        var (finder, smooth) = Bake(input);
        var raw = new List<Vector3>();
        var from = new Vector3(-9, 0, -8);
        var to = new Vector3(9, 0, 8);
        Assert.Equal(NavPathStatus.Complete, finder.Find(from, to, raw, 100_000, smooth: false));
        Assert.Equal(NavPathStatus.Complete, finder.Find(from, to, smooth, 100_000));
        Assert.True(smooth.Count < raw.Count, $"smoothed {smooth.Count}, raw {raw.Count}");
        Assert.True(NavFixtures.Length(smooth) <= NavFixtures.Length(raw) + 1e-3f);
        foreach (var p in pillars)
        {
            Assert.True(NavFixtures.KeepsClearOf(smooth, p, new Vector3(0.5f, 1, 2.5f), NavFixtures.Radius - 0.01f));
        }
    }

    [Fact]
    public void RampLinksTheGroundToARaisedPlatformAndASheerSideDoesNot()
    {
        var area = NavAreaBaker.Bake(NavFixtures.Ground().RampAndPlatform());
        var finder = new NavPathFinder(area);
        var corners = new List<Vector3>();
        var onPlatform = new Vector3(8, 0, 0);
        Assert.Equal(NavPathStatus.Complete, finder.Find(new Vector3(-5, 0, 5), onPlatform, corners, 100_000));
        Assert.Equal(2f, corners[^1].Y, 0.05f);
        Assert.Equal(1f, area.HeightAt(new Vector3(3, 0, 0), 0), 0.1f);
        // Right beside the ramp's high part its side rises like a wall: the ground there is blocked.
        var (x, z) = area.CellOf(new Vector3(4.5f, 0, 1.7f));
        Assert.False(area.IsWalkableCell(x, z));
    }
}
