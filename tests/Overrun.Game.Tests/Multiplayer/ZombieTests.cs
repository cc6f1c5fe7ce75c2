/*
 * Puts one of the zombies in Anna's scene beside her copy of Bert's soldier and checks that it
 * neither notices nor approaches a soldier owned by another game.
 */
using System.Numerics;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

public class ZombieTests
{
    [Fact]
    public void AZombieBesideAnotherPlayersSoldierLeavesItAloneAndDoesNotShieldIt()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Zombies");
        var bert = games.JoinMatch("Bert", 1, "Zombies");
        AllSeeAll(games, anna, bert);
        var zombies = anna.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<MultiplayerPhoton.Zombie>()).OfType<MultiplayerPhoton.Zombie>().ToList();
        // At least one is needed for the test, and four spawn points' worth is the most allowed.
        Assert.InRange(zombies.Count, 1, 4 * Overrun.Game.Scripts.ZombieSpawner.ZombiesPerSpawnPoint);
        var zombie = zombies[0];
        var copy = CopyOf(anna, bert)!;
        zombie.Transform.Position = copy.Transform.Position + new Vector3(1.2f, 0, 0);
        games.Frames(30);
        Assert.False(zombie.playerInVisionRadius);
        Assert.False(zombie.playerInAttackingRadius);
        // It started 1.2 m away, so even a short approach would bring it under 1 m.
        Assert.True(Vector3.Distance(zombie.Transform.Position, copy.Transform.Position) > 1f, "the zombie closed in on Bert's soldier");
    }
}
