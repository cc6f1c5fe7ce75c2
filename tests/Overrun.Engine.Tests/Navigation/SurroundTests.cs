/*
 * Runs groups of agents against one standing character and checks the places the navigation
 * system's Surround hands out. Crowd bakes the ground, creates the character and spawns the
 * agents; Chase then has each agent ask for a place and walk to it, frame by frame. The asking
 * must be repeated, because a place lapses when its agent stops asking. The tests measure where
 * the bodies end up and how many places are held.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;

namespace Overrun.Engine.Tests.Navigation;

/// <summary>Agents closing in on one character take places of their own round it.</summary>
public class SurroundTests
{
    /// <summary>
    /// Distance in metres that agents keep from the character; the tests' bounds are set from it.
    /// </summary>
    private const float Reach = 1.1f;

    /// <summary>A character by a wall and <paramref name="count"/> agents that chase it, each asking for its place every frame.</summary>
    private static (HeadlessHost host, Transform character, List<NavAgent> agents) Crowd(int count, bool wall = false)
    {
        var host = new HeadlessHost();
        var input = NavFixtures.Ground();
        if (wall) input = input.Wall(-10, 10);
        host.Engine.Module<NavigationSystem>().Bake(input);
        Transform character = null!;
        host.LoadFixture(scene => character = scene.CreateObject("Character").Transform);
        // With the wall, whose face is at x = 0.25, the character is moved to x = 1, so the far
        // side of its ring is blocked.
        character.Position = new Vector3(wall ? 1f : 0, 0, 0);
        var agents = new List<NavAgent>();
        var template = new Template("agent", obj => agents.Add(obj.AddComponent(new NavAgent { Speed = 4, Radius = 0.4f })));
        // All come from the same side, the way a group walks up a street.
        for (int i = 0; i < count; i++) host.Engine.Instantiate(template, new Vector3(6 + i % 3 * 0.9f, 0, -1 + i / 3 * 0.9f), Quaternion.Identity);
        // The template's callback filled this list during Instantiate, so the agents stand in it
        // in spawn order.
        foreach (var a in agents)
        {
            a.KeepClearOf = character;
            a.KeepClearDistance = Reach;
        }
        return (host, character, agents);
    }

    private static void Chase(HeadlessHost host, Transform character, List<NavAgent> agents, int frames)
    {
        var surround = host.Engine.Module<NavigationSystem>().Surround;
        for (int f = 0; f < frames; f++)
        {
            // The ring is 1.15 m, slightly beyond KeepClearDistance, so a place never lies inside
            // the distance its agent must keep. The last argument points from the character to the
            // agent's present position.
            foreach (var a in agents) a.SetDestination(surround.PlaceFor(a, character, Reach + 0.05f, a.Transform.Position - character.Position));
            host.Step();
        }
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void AGroupSpreadsRoundItsTargetAtArmsLengthAndNoneStandsInAnother()
    {
        var (host, character, agents) = Crowd(6);
        Chase(host, character, agents, 360);
        string where = string.Join(" ", agents.Select(a => $"({a.Transform.Position.X:0.00},{a.Transform.Position.Z:0.00})->({a.Destination.X:0.00},{a.Destination.Z:0.00})"));
        // Centres must end between 1.09 and 1.4 m from the character. A 1.15 m ring is about 7.2 m
        // round, enough for six bodies 0.8 m wide.
        foreach (var a in agents)
            Assert.True(Flat(a.Transform.Position, character.Position) is >= Reach - 0.01f and <= Reach + 0.3f, where);
        // Each pair is compared once. Two radii make 0.8 m, so 0.75 m allows a slight overlap.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Flat(agents[i].Transform.Position, agents[j].Transform.Position) >= 0.75f, $"agents {i} and {j} stand in one another: {where}");
        Assert.Equal(6, host.Engine.Module<NavigationSystem>().Surround.HeldAround(character));
    }

    [Fact]
    public void PlacesBehindAWallAreNotGivenAndAFullRingSendsTheRestFurtherOut()
    {
        // The character stands 1 m from a wall along x = 0: the circle's far side lies in it.
        var (host, character, agents) = Crowd(9, wall: true);
        Chase(host, character, agents, 420);
        var area = host.Engine.Module<NavigationSystem>().Area!;
        foreach (var a in agents)
        {
            Assert.True(a.Transform.Position.X > 0.3f, $"an agent stands in the wall at {a.Transform.Position}");
            var (x, z) = area.CellOf(a.Transform.Position);
            Assert.True(area.IsWalkableCell(x, z));
        }
        // Half a ring of arm's length holds only a few bodies: the others wait a body further out.
        int close = agents.Count(a => Flat(a.Transform.Position, character.Position) < Reach + 0.3f);
        // Close means under 1.4 m. At least three of the nine must get there, and at least three
        // must wait further out.
        Assert.InRange(close, 3, 6);
        Assert.All(agents, a => Assert.True(Flat(a.Transform.Position, character.Position) >= Reach - 0.01f));
    }

    [Fact]
    public void APlaceNoLongerAskedForIsGivenUp()
    {
        var (host, character, agents) = Crowd(2);
        Chase(host, character, agents, 10);
        Assert.Equal(2, host.Engine.Module<NavigationSystem>().Surround.HeldAround(character));
        var surround = host.Engine.Module<NavigationSystem>().Surround;
        // Only the first agent keeps asking. The second still exists, yet its place must be
        // released within these 60 frames.
        for (int f = 0; f < 60; f++)
        {
            agents[0].SetDestination(surround.PlaceFor(agents[0], character, Reach, Vector3.UnitX));
            host.Step();
        }
        Assert.Equal(1, surround.HeldAround(character));
    }
}
