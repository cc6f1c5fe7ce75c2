/*
 * Runs four agents against a stationary character to check the distance set by KeepClearDistance,
 * both while they crowd toward it and after it moves close to one of them. Agents are created from
 * a template on a baked flat ground, then the host is stepped and positions are compared.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;

namespace Overrun.Engine.Tests.Navigation;

public class KeepClearTests
{
    [Fact]
    public void AgentsWalkingAndPushedAtACharacterStopAtTheDistanceTheyKeep()
    {
        var host = new HeadlessHost();
        host.Engine.Module<NavigationSystem>().Bake(NavFixtures.Ground());
        Transform character = null!;
        host.LoadFixture(scene => character = scene.CreateObject("Character").Transform);
        var agents = new List<NavAgent>();
        var template = new Template("agent", obj => agents.Add(obj.AddComponent(new NavAgent { Speed = 4, Radius = 0.4f })));
        // One walks straight at the character; three behind it crowd in and push it along.
        foreach (var at in new[] { new Vector3(-5, 0, 0), new Vector3(-6, 0, 0.3f), new Vector3(-6, 0, -0.3f), new Vector3(-7, 0, 0) })
            host.Engine.Instantiate(template, at, Quaternion.Identity);
        // The destination lies beyond the character at the origin, so the straight way leads
        // through it.
        foreach (var agent in agents)
        {
            agent.KeepClearOf = character;
            agent.KeepClearDistance = 1.1f;
            agent.SetDestination(new Vector3(3, 0, 0));
        }
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            foreach (var agent in agents) closest = MathF.Min(closest, new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z).Length());
        }
        // The lower bound allows 1 cm of intrusion; the upper one fails if the agents never come
        // near.
        Assert.InRange(closest, 1.09f, 1.2f);

        // A character that steps up to a waiting agent is not walked into either; stepping back away is free.
        var front = agents.OrderBy(a => a.Transform.Position.Length()).First();
        // At 0.8 m the character is already inside the 1.1 m distance, so the agent may stay or
        // retreat but not close in.
        character.Position = new Vector3(front.Transform.Position.X + 0.8f, 0, front.Transform.Position.Z);
        var before = front.Transform.Position;
        host.Step(30);
        Assert.True(Vector3.Distance(front.Transform.Position, character.Position) >= Vector3.Distance(before, character.Position) - 1e-3f);
    }
}
