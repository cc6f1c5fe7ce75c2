/*
 * Loads the town in a headless host and checks the HUD's zombie counter at the edge between no
 * health and less than none. xUnit builds the class anew for each test and disposes it afterwards,
 * so no test sees another's kills.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>What the town's HUD tells the player.</summary>
public sealed class HudTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3);

    public HudTests()
    {
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.StepSeconds(1);
    }

    public void Dispose() => host.Dispose();

    private List<Zombie> Zombies => host.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().ToList();

    [Fact]
    public void AZombieLeftAtExactlyNoHealthStillCountsAsStanding()
    {
        var label = host.Engine.Find("ZombiesLeft")!.GetComponent<Label>()!;
        // The property searches the scene again on each read; keeping one list makes sure that
        // indexes 0 and 1 mean the same zombies before and after the hits.
        var zombies = Zombies;
        // The first zombie loses exactly what it has and the second one point more. Only the
        // second counts as fallen, so the label drops by one and not by two.
        zombies[0].InflictDamage(zombies[0].currentHealth, zombies[0].Transform.Position, Vector3.UnitY);
        zombies[1].InflictDamage(zombies[1].currentHealth + 1, zombies[1].Transform.Position, Vector3.UnitY);
        host.StepSeconds(1);
        Assert.Equal(0f, zombies[0].currentHealth);
        Assert.Equal("ZOMBIES LEFT  " + TownCounts.Text(TownCounts.Zombies - 1), label.Text);
    }
}
