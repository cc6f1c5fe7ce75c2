/*
 * Checks where soldiers are put in a match: apart from each other, on the ground, clear of walls
 * and out of an opponent's sight. Three tests host a match and use its spawner or move a soldier
 * by hand, while the check of the spawn points loads the match scene directly and only queries its
 * physics. Places are compared on the X and Z axes where height doesn't matter, and frames are run
 * after a spawn or move before positions are read.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Physics;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class SpawnTests
{
    [Fact]
    public void SoldiersSpawnedOntoACrowdedStartStandApartOnTheGround()
    {
        using var games = new OnlineGames();
        var anna = SoldierGames.Host(games, "Anna", 0, "Crowd");
        var spawner = Spawner(anna)!;
        // Twice as many soldiers as the team has spawn points, all in one frame.
        for (int i = 1; i < 2 * MatchScene.HomeSpawns.Length; i++) spawner.SpawnPlayer();
        // Lets the soldiers settle, so the distances below are those of standing soldiers.
        games.Frames(30);

        var soldiers = SoldierGames.Soldiers(anna).Select(s => s.Transform.Position).ToList();
        // Hosting already made one soldier and the loop starts at 1, which together gives exactly
        // twice the number of points.
        Assert.Equal(2 * MatchScene.HomeSpawns.Length, soldiers.Count);
        foreach (var p in soldiers) Assert.InRange(p.Y, -0.05f, 0.3f);
        // Compares each pair once, over the ground only, so soldiers stacked on one another would
        // count as too close.
        for (int i = 0; i < soldiers.Count; i++)
            for (int j = i + 1; j < soldiers.Count; j++)
                Assert.True(Vector2.Distance(new(soldiers[i].X, soldiers[i].Z), new(soldiers[j].X, soldiers[j].Z)) >= 1.1f, $"soldiers {i} and {j} stand at {soldiers[i]} and {soldiers[j]}");
        Assert.Empty(anna.MemoryLog.ErrorLines);
    }

    [Fact]
    public void ASoldierThatFallsOutOfTheTownIsPutBackOnASpawnPoint()
    {
        using var games = new OnlineGames();
        var anna = SoldierGames.Host(games, "Anna", 0, "Fall");
        var own = SoldierGames.Own(anna);
        own.Transform.Position = new Vector3(4, -30, 10); // under the ground, as a soldier pushed through it by another one
        games.Frames(10);
        Assert.InRange(own.Transform.Position.Y, -0.05f, 0.3f);
        // Up to 5 m from a point is accepted, since a soldier may be placed beside it.
        Assert.Contains(MatchScene.HomeSpawns, p => Vector2.Distance(new(p.X, p.Z), new(own.Transform.Position.X, own.Transform.Position.Z)) < 5f);
        Assert.Contains("The soldier fell out of the town at -30 m; it is put back at a spawn point.", anna.MemoryLog.Lines);
    }

    [Fact]
    public void EverySpawnPointStandsOnOpenGround()
    {
        using var games = new OnlineGames();
        var host = games.Game("Solo", scene: LobbyManager.MatchScene);
        var physics = host.Engine.Module<PhysicsWorld>();
        foreach (var p in MatchScene.HomeSpawns.Concat(MatchScene.AwaySpawns))
        {
            // The ray starts 1.5 m above the point and is 3 m long, so it finds ground down to 1.5
            // m below.
            Assert.True(physics.Raycast(p + new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var ground, 3f, GameLayers.GroundMask), $"ground under {p}");
            Assert.InRange(ground.Point.Y, -0.05f, 0.05f);
            // The sphere reaches from 0.4 to 1.6 m above the point, which keeps the ground itself
            // out of the test.
            Assert.False(physics.CheckSphere(p + new Vector3(0, 1f, 0), 0.6f, Overrun.Engine.Core.LayerMask.Of(GameLayers.Default, GameLayers.Props)), $"a wall or prop at {p}");
        }
    }

    [Fact]
    public void ASoldierComesInOutOfTheOpponentsSightWhenAPointAllows()
    {
        using var games = new OnlineGames();
        var anna = SoldierGames.Host(games, "Anna", 0, "Sight");
        var bert = games.JoinMatch("Bert", 1, "Sight");
        SoldierGames.AllSeeAll(games, anna, bert);
        // Bert stands at the south end of the main street, looking down it at team A's start.
        var own = SoldierGames.Own(bert);
        own.Transform.Position = new Vector3(0, 0, -40);
        // Anna's game judges sight from its own copy of Bert, so the copy must have arrived before
        // she spawns.
        games.Until(() => SoldierGames.CopyOf(anna, bert) is { } c && c.Transform.Position.Z < -39, "Anna sees Bert at the south end");
        var spawner = Spawner(anna)!;
        var picker = new SpawnPicker(anna.Engine.Module<PhysicsWorld>(), anna.Engine.Random) { Ground = spawner.groundMask, Solid = spawner.solidMask, SightBlockers = spawner.sightMask };
        var bertAt = new[] { SoldierGames.CopyOf(anna, bert)!.Transform.Position };
        // Makes sure that at least one home point is in Bert's view; otherwise the loop would
        // prove nothing.
        Assert.Contains(spawner.spawnPointsHome, p => picker.IsSeen(p.Position, bertAt));
        for (int i = 0; i < 6; i++)
        {
            // ToList fixes the selection before Destroy changes the set of soldiers being listed.
            foreach (var s in SoldierGames.Soldiers(anna).Where(s => s.IsMine).ToList()) Network(anna).Destroy(s.SceneObject);
            spawner.SpawnPlayer();
            games.Frames(2);
            Assert.False(picker.IsSeen(SoldierGames.Own(anna).Transform.Position, bertAt), "Anna came in where Bert sees her");
        }
    }
}
