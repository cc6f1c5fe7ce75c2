/*
 * Runs navigation agents on small baked levels and checks where they end up, how path searches are
 * shared out, and how agents treat walls, ramps and one another. Level creates a host and bakes
 * the area first; Spawn then places agents on it, and each host step advances searches and
 * movement together. SetDestination only files a request, so PathPending is true until a later
 * step has answered it. Most tests load an empty fixture scene before spawning.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Tests.Core;

namespace Overrun.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Bakes before anything is spawned, so that agents find an area to stand on as soon as they
    /// appear.
    /// </summary>
    private static (HeadlessHost host, NavigationSystem nav) Level(NavBakeInput input)
    {
        var host = new HeadlessHost();
        var nav = host.Engine.Module<NavigationSystem>();
        nav.Bake(input);
        return (host, nav);
    }

    private static NavAgent Spawn(HeadlessHost host, Vector3 at, float speed = 4f, float radius = 0.4f)
    {
        // The template's callback assigns this while Instantiate builds the object, so the null
        // does not outlive that call.
        NavAgent agent = null!;
        var template = new Template("agent", obj => agent = obj.AddComponent(new NavAgent { Speed = speed, Acceleration = 8f, Radius = radius }));
        host.Engine.Instantiate(template, at, Quaternion.Identity);
        return agent;
    }

    [Fact]
    public void AgentWalksToItsDestinationAtItsSpeedAndRemainingDistanceFallsToZero()
    {
        var (host, _) = Level(NavFixtures.Ground());
        host.LoadFixture(_ => { });
        var agent = Spawn(host, new Vector3(-6, 0, 0));
        Assert.Equal(0f, agent.RemainingDistance); // no path yet
        Assert.False(agent.HasPath);
        agent.SetDestination(new Vector3(6, 0, 0));
        host.Step();
        // One frame at up to 4 m/s covers less than 0.1 m of the 12 m, so almost the whole way
        // must remain.
        Assert.InRange(agent.RemainingDistance, 11.9f, 12f);
        // 12 m at 4 m/s with 0.25 s to reach full speed and as long to brake: about 3.25 s.
        host.StepSeconds(2.9f);
        // Sampled late in the walk but before braking, which is why the full speed is still
        // expected.
        Assert.InRange(agent.RemainingDistance, 0.5f, 2f);
        Assert.Equal(4f, agent.Velocity.Length(), 0.1f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1f); // facing +x
        host.StepSeconds(0.6f);
        Assert.Equal(0f, agent.RemainingDistance, 0.01f);
        Assert.Equal(new Vector3(6, 0, 0), agent.Transform.Position);
        // Arriving does not drop the path; code that waits for arrival has to look at the
        // remaining distance instead.
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void DestinationSetInAFrameUpdateIsFollowedInTheSameFrame()
    {
        var (host, _) = Level(NavFixtures.Ground());
        NavAgent agent = null!;
        host.LoadFixture(scene =>
        {
            var obj = scene.CreateObject("zombie");
            agent = obj.AddComponent<NavAgent>();
            // The probe asks for the path during its own update. One step must then be enough to
            // search and start moving, so navigation has to run after component updates.
            obj.AddComponent(new Probe { OnUpdateAction = _ => agent.Destination = new Vector3(5, 0, 5) });
        });
        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.True(agent.Transform.Position.X > 0);
    }

    [Fact]
    public void SearchesSpreadOverFramesWithinTheFrameBudgetAndFinishInRequestOrder()
    {
        var (host, nav) = Level(NavFixtures.Ground().Wall(-8, 8));
        host.LoadFixture(_ => { });
        // Small enough that one search around the wall cannot finish in a frame, which makes the
        // sharing of the budget visible.
        nav.NodeBudgetPerFrame = 150;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 3; i++) agents.Add(Spawn(host, new Vector3(-5, 0, -6 + 6 * i)));
        host.Step(); // agents settle on the area
        foreach (var a in agents) a.SetDestination(new Vector3(5, 0, 0));
        // The request counts as pending at once, before any step.
        Assert.All(agents, a => Assert.True(a.PathPending));
        // A pending first search also reads as distance 0, so the distance alone cannot tell
        // "arrived" from "not planned yet".
        Assert.Equal(0f, agents[0].RemainingDistance);

        // Holds the frame in which each path became ready, with 0 for not yet. Frames therefore
        // count from 1, and the limit of 100 keeps a stuck search from looping for ever.
        var readyAt = new int[agents.Count];
        for (int frame = 1; frame <= 100 && readyAt.Contains(0); frame++)
        {
            host.Step();
            Assert.True(nav.ExpandedLastFrame <= 150, $"{nav.ExpandedLastFrame} cells in frame {frame}");
            for (int i = 0; i < agents.Count; i++)
                if (readyAt[i] == 0 && !agents[i].PathPending) readyAt[i] = frame;
        }
        Assert.True(readyAt[0] > 1, "a search around the wall needs more than one frame of this budget");
        Assert.True(readyAt[0] <= readyAt[1] && readyAt[1] <= readyAt[2], string.Join(", ", readyAt));
        // The middle agent is exactly 10 m from the goal in a straight line, so more than 10 m
        // shows that its path goes round the wall.
        Assert.All(agents, a => Assert.True(a.HasPath && a.RemainingDistance > 10));

        // Asking again for the same point is not a new request; a different point is.
        agents[0].SetDestination(new Vector3(5, 0, 0));
        Assert.False(agents[0].PathPending);
        agents[0].SetDestination(new Vector3(5, 0, 1));
        Assert.True(agents[0].PathPending);
    }

    [Fact]
    public void DestinationChangedDuringASearchIsSearchedNextWhileTheOldPathIsFollowed()
    {
        var (host, nav) = Level(NavFixtures.Ground().Wall(-8, 8));
        host.LoadFixture(_ => { });
        nav.NodeBudgetPerFrame = 150;
        var agent = Spawn(host, new Vector3(-5, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step();
        Assert.True(agent.PathPending);
        agent.SetDestination(new Vector3(5, 0, -1)); // a chase moves its target every frame
        // PathPending stays true until the newest request is answered, so leaving this loop early
        // would mean that the change had been lost.
        for (int i = 0; i < 100 && agent.PathPending; i++) host.Step();
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(5, 0, -1), agent.Corners[^1]);
    }

    [Fact]
    public void AChasedTargetThatMovesALittleOnlyMovesThePathsEndWhileAHiddenOrFarOneIsSearched()
    {
        var (host, nav) = Level(NavFixtures.Ground().Wall(-3, 3));
        host.LoadFixture(_ => { });
        // At 0.5 m/s the agent covers about 0.25 m during the thirty frames below, so the target's
        // movement is what is being tested.
        var agent = Spawn(host, new Vector3(-6, 0, 0), speed: 0.5f);
        host.Step();
        // PathsComputed counts retargeted paths too, so the difference is the number of real
        // searches.
        long Searches() => nav.PathsComputed - nav.PathsRetargeted;
        var target = new Vector3(-0.5f, 0, -3.9f);
        agent.SetDestination(target);
        host.Step();
        Assert.Equal(1, Searches());

        // A target walking away 3 cm a frame, in plain sight: the path's end follows it, no search.
        for (int i = 0; i < 30; i++)
        {
            // Thirty steps of 0.03 m take the target from z = -3.9 to -4.8, clear of the wall's
            // end at -3.
            target.Z -= 0.03f;
            agent.SetDestination(target);
            // Even a cheap move of the path's end waits for the next step and reads as pending
            // until then.
            Assert.True(agent.PathPending);
            host.Step();
            Assert.False(agent.PathPending);
            Assert.Equal(target, agent.Corners[^1]);
        }
        Assert.Equal(1, Searches());
        Assert.Equal(30, nav.PathsRetargeted);

        // Near the searched goal but behind the wall: searched, and the path turns round the wall's end.
        agent.SetDestination(new Vector3(0.9f, 0, -2.8f));
        host.Step();
        Assert.Equal(2, Searches());
        // The new point is only about 1.8 m from the searched goal (1.4 in x, 1.1 in z), so it is
        // the blocked view and not the distance that forces the search. At least three corners
        // mean the path bends.
        Assert.True(agent.Corners.Count >= 3);
        Assert.Equal(new Vector3(0.9f, 0, -2.8f), agent.Corners[^1]);

        // In plain sight but far from the searched goal: searched.
        agent.SetDestination(new Vector3(-6, 0, -8));
        host.Step();
        Assert.Equal(3, Searches());
        Assert.Equal(new Vector3(-6, 0, -8), agent.Corners[^1]);
    }

    [Fact]
    public void StoppedAgentHaltsKeepsItsPathAndWalksOnWhenReleased()
    {
        var (host, _) = Level(NavFixtures.Ground());
        host.LoadFixture(_ => { });
        var agent = Spawn(host, new Vector3(-6, 0, 0));
        agent.SetDestination(new Vector3(6, 0, 0));
        host.StepSeconds(1f);
        agent.IsStopped = true;
        // One step lets the stop take effect before the position is noted; after that the agent
        // must not drift at all, so the comparison is exact.
        host.Step();
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance);
        agent.IsStopped = false;
        host.StepSeconds(4f);
        Assert.Equal(0f, agent.RemainingDistance, 0.01f);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(4, 2)] // two wide ones among them: the widest pair decides how far apart agents are compared
    public void AgentsSpawnedOnOneSpotSpreadApart(int narrow, int wide)
    {
        var (host, _) = Level(NavFixtures.Ground());
        host.LoadFixture(_ => { });
        var agents = new List<NavAgent>();
        for (int i = 0; i < narrow; i++) agents.Add(Spawn(host, new Vector3(2, 0, 3), radius: NavFixtures.Radius));
        // A wide and a narrow agent need four base radii between their centres, two wide ones six.
        // Comparing only over the narrow distance would leave the wide ones overlapping.
        for (int i = 0; i < wide; i++) agents.Add(Spawn(host, new Vector3(2, 0, 3), radius: 3 * NavFixtures.Radius));
        host.StepSeconds(1.5f);
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // The 3 percent allowance accepts agents that are still settling the last bit of
                // distance.
                Assert.True(d >= (agents[i].Radius + agents[j].Radius) * 0.97f, $"agents {i} and {j} are {d:0.00} m apart");
            }
        // Spreading must push agents only as far as needed, not scatter them across the level.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(2, 0, 3)) < 3f));
    }

    [Fact]
    public void AgentPushedTowardAWallStaysOnTheArea()
    {
        var (host, nav) = Level(NavFixtures.Ground().Wall(-8, 8));
        host.LoadFixture(_ => { });
        // Five agents crowding against the wall's side cannot be pushed into it.
        var agents = new List<NavAgent>();
        for (int i = 0; i < 5; i++) agents.Add(Spawn(host, new Vector3(-0.7f, 0, 0)));
        // The goal lies across the wall, so the agents' own movement adds to the crowding there.
        foreach (var a in agents) a.SetDestination(new Vector3(3, 0, 0.2f));
        host.StepSeconds(1f);
        // The bound applies to the agent's centre, which has to keep its clearance from the wall.
        // The region check after it proves that the spot is still on the walkable area.
        Assert.All(agents, a => Assert.True(a.Transform.Position.X <= -0.6f, $"x = {a.Transform.Position.X}"));
        Assert.All(agents, a => Assert.True(nav.Area!.RegionAt(a.Transform.Position) >= 0));
    }

    [Fact]
    public void AgentMovedOffItsPathBehindAWallPlansAgainInsteadOfPushingIntoIt()
    {
        var (host, _) = Level(NavFixtures.Ground().Wall(-8, 8));
        host.LoadFixture(_ => { });
        var agent = Spawn(host, new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        host.StepSeconds(0.5f);
        // Something else puts the object across the wall; its next corner is now behind the wall.
        agent.Transform.Position = new Vector3(3, 0, 0);
        // The goal is now 2 m away in a clear line. An agent that held on to its old corner would
        // still be pressing against the wall when the time is up.
        host.StepSeconds(3f);
        Assert.Equal(0f, agent.RemainingDistance, 0.01f);
        Assert.Equal(new Vector3(5, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void AgentWalkingUpARampFollowsItsHeight()
    {
        var (host, _) = Level(NavFixtures.Ground().RampAndPlatform());
        host.LoadFixture(_ => { });
        var agent = Spawn(host, new Vector3(-4, 0, 0), speed: 3f);
        // The goal is on top of the platform, so its height of 2 is part of the destination.
        agent.SetDestination(new Vector3(9, 2, 0));
        float highest = 0;
        // 400 frames are over 6 s, while 13 m at 3 m/s take a little more than 4 s, so the agent
        // has time to arrive.
        for (int frame = 0; frame < 400; frame++)
        {
            host.Step();
            var p = agent.Transform.Position;
            // On the ramp the height rises by a third of the distance along it.
            if (p.X > 0.5f && p.X < 5.5f) Assert.Equal(p.X / 3f, p.Y, 0.12f);
            highest = MathF.Max(highest, p.Y);
        }
        Assert.Equal(new Vector3(9, 2, 0), agent.Transform.Position);
        // Reaching 2 m but not more shows that the agent climbs to the platform without
        // overshooting its height.
        Assert.Equal(2f, highest, 0.01f);
    }

    [Fact]
    public void PatrolBetweenRandomPointsNearTheStartKeepsGoingAmongObstacles()
    {
        // The way a zombie patrols: points in a disc of 10 m at its own height, the next one
        // whenever no path is pending and less than 2.5 m remain. Some points fall inside the
        // crates; those give the nearest reachable point and the patrol goes on.
        var input = NavFixtures.Ground();
        // Six crates stand from x = -6 to 6 in steps of 2.4, alternating between z = 2 and z = -2,
        // so routes through the middle have to weave between them.
        for (int i = 0; i < 6; i++) input.AddBox(new Vector3(-6 + i * 2.4f, 0.75f, i % 2 == 0 ? 2 : -2), new Vector3(0.75f, 0.75f, 0.75f));
        var (host, nav) = Level(input);
        host.LoadFixture(_ => { });
        var agents = new List<NavAgent>();
        for (int i = 0; i < 5; i++) agents.Add(Spawn(host, new Vector3(0, 0, 0), speed: 2f));
        var random = host.Engine.Random;
        int moves = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            foreach (var a in agents)
            {
                // The pending check must be there: during a first search the distance reads 0, and
                // without it an agent would ask for a new point every frame.
                if (a.PathPending || a.RemainingDistance >= 2.5f) continue;
                var u = random.InsideUnitSphere();
                a.Destination = new Vector3(10 * u.X, 0, 10 * u.Z);
                // At about 4.5 m walked per point, 60 m gives roughly 13 points per agent. The
                // range of 40 to 200 for all five catches patrols that get stuck as well as ones
                // that change their goal constantly.
                moves++;
            }
            host.Step();
            foreach (var a in agents) Assert.True(nav.Area!.RegionAt(a.Transform.Position) >= 0, $"off the area at {a.Transform.Position}");
        }
        // 30 s at 2 m/s is 60 m each; points average about 7 m apart, less the last 2.5 m of each.
        Assert.InRange(moves, 5 * 8, 5 * 40);
    }

    [Fact]
    public void WarpMovesOntoTheAreaAndDropsThePath()
    {
        var (host, nav) = Level(NavFixtures.Ground().Wall(-8, 8));
        host.LoadFixture(_ => { });
        var agent = Spawn(host, new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step();
        Assert.True(agent.Warp(new Vector3(0, 0, 0))); // inside the wall: moved beside it
        Assert.False(agent.HasPath);
        Assert.True(nav.Area!.RegionAt(agent.Transform.Position) >= 0);
        // The wall stands at x = 0 and either side is acceptable, hence the absolute value. The
        // lower bound keeps the clearance; the upper one shows that a nearby point was chosen.
        Assert.InRange(MathF.Abs(agent.Transform.Position.X), 0.6f, 0.95f);
        // No walkable ground is close enough to this point, so the warp reports failure.
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
    }
}
