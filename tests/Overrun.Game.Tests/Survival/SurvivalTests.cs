/*
 * Plays the town and survival scenes with real steps and checks zombies, supply, waves and the
 * scores at the end of a run. Play comes first in each test: it stores the difficulty, loads the
 * scene and leaves the game in the host field, which Standing, KillAll and TopLine read.
 * Preferences and high scores lie in one folder per test, so a second Play in the same test finds
 * the scores of the first. Waiting times are computed from the components' own settings plus or
 * minus a margin.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.HighScores;
using Overrun.Game.Scripts.MovementStates;
using Overrun.Game.Scripts.Survival;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Tests.Survival;

/// <summary>The difficulties of the town, its supply that comes back, the survival waves and the scores at a run's end.</summary>
public sealed class SurvivalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-survival-").FullName;
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Replaces any earlier game, so objects fetched before a second call belong to a disposed
    /// host. The difficulty is written before the scene loads because the scene is set up from it,
    /// and the one step lets components start. The fixed seed makes runs repeatable.
    /// </summary>
    private HeadlessHost Play(string scene, Difficulty difficulty)
    {
        host?.Dispose();
        host = new HeadlessHost(seed: 3, preferencesPath: Path.Combine(folder, "preferences.json"));
        DifficultyTuning.Write(host.Engine.Preferences, difficulty);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// A new list on each read, without the zombies already dying. KillAll can therefore strike
    /// them down without disturbing its own loop.
    /// </summary>
    private List<Zombie> Standing => host!.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().Where(z => !z.IsDying).ToList();

    private void KillAll()
    {
        // One more than the health left, since a zombie at exactly 0 still stands.
        foreach (var z in Standing) z.InflictDamage(z.currentHealth + 1, z.Transform.Position, Vector3.UnitY);
    }

    private string TopLine => host!.Engine.Find("ZombiesLeft")!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void TheDifficultySetsTheTownsZombiesAndItsSupply(Difficulty difficulty)
    {
        var tuning = DifficultyTuning.For(difficulty);
        Play(LevelScene.Name, difficulty);
        var zombies = Standing;
        Assert.Equal(tuning.ZombiesPerSpawnPoint * TownLayout.ZombieSpawns.Length, zombies.Count);
        var walker = zombies.First(z => z.SceneObject.Name == "WalkerZombie");
        Assert.Equal(LevelScene.HealthInHits(ZombieTemplates.Walker.Health * tuning.Health), walker.maxHealth);
        // Halves round up, so 12.5 becomes 13, where the default rounding would give 12.
        Assert.Equal(MathF.Round(ZombieTemplates.Walker.Damage * tuning.Damage, MidpointRounding.AwayFromZero), walker.zombieDamage);
        Assert.Equal(tuning.DropChance, walker.dropChance);
        var supply = host!.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<SupplyPoint>()).OfType<SupplyPoint>().ToList();
        Assert.Equal(TownLayout.AmmoPickups.Length + TownLayout.HealthPickups.Length, supply.Count);
        Assert.All(supply, s => Assert.Equal(tuning.SupplySeconds, s.respawnSeconds));
        // No zombie of the town is left standing at exactly 0 by the rifle: each takes a whole number of hits and a half.
        Assert.All(zombies, z => Assert.Equal(LevelScene.RifleDamage / 2, z.maxHealth % LevelScene.RifleDamage));
    }

    /// <summary>
    /// Follows one ammo point through both ways of losing its pickup: taken by the soldier, then
    /// left to expire.
    /// </summary>
    [Fact]
    public void SupplyTakenOrGoneComesBackAfterItsTime()
    {
        Play(LevelScene.Name, Difficulty.Normal);
        var point = host!.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<SupplyPoint>()).OfType<SupplyPoint>().First(s => s.pickup == PickupTemplates.Ammo);
        var soldier = host.Engine.Find("Player")!;
        var first = point.Current!;
        // Without spare magazines the soldier has use for the ammo.
        soldier.GetComponent<MovementStateManager>()!.rifle.magazines = 0;
        soldier.Transform.Position = point.Transform.Position;
        host.Step(3);
        Assert.True(first.IsDestroyed); // taken
        // Moved away so that he doesn't take the next pickup the moment it appears.
        soldier.Transform.Position = TownLayout.PlayerStart;
        // Stops about half a second short of the return; the further second then passes it.
        host.StepSeconds(point.respawnSeconds - 0.5f);
        Assert.Null(point.Current);
        host.StepSeconds(1);
        var second = Assert.IsType<SceneObject>(point.Current);
        // Left lying, it goes after the pickups' own time, and comes back again.
        host.StepSeconds(AmmoPickup.Lifetime + 0.5f);
        Assert.True(second.IsDestroyed);
        host.StepSeconds(point.respawnSeconds + 0.5f);
        Assert.NotNull(point.Current);
    }

    [Fact]
    public void WavesGrowWithABreakAndACountdownBetweenThemAndSupplyComesOutInTheBreak()
    {
        Play(SurvivalScene.Name, Difficulty.Normal);
        var waves = host!.Engine.Find("WaveSpawner")!.GetComponent<WaveSpawner>()!;
        Assert.Equal("FIRST WAVE IN 5", TopLine);
        Assert.Empty(Standing);
        // The break, one interval for each zombie of the wave, and half a second to spare, so the
        // whole wave is out.
        host.StepSeconds(waves.firstBreakSeconds + waves.spawnInterval * waves.SizeOf(1) + 0.5f);
        var first = Standing;
        Assert.Equal(waves.SizeOf(1), first.Count);
        Assert.Equal($"WAVE 1   ZOMBIES LEFT {first.Count}", TopLine);
        // The highest health is compared between waves, as zombies within one wave may differ.
        float firstHealth = first.Max(z => z.maxHealth);

        var ammo = host.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<SupplyPoint>()).OfType<SupplyPoint>().First(s => s.pickup == PickupTemplates.Ammo);
        // Emptied by hand so that a filled point during the break can only come from the break's
        // own supply.
        ammo.Current!.Destroy();
        host.Step();
        Assert.Null(ammo.Current);
        KillAll();
        host.Step(2);
        Assert.True(waves.InBreak);
        Assert.Equal($"WAVE 1 CLEARED   NEXT IN {waves.breakSeconds:0}", TopLine);
        Assert.NotNull(ammo.Current); // put out at once for the break
        Assert.Equal(first.Count, host.Engine.Find("LevelRun")!.GetComponent<LevelRun>()!.Kills);

        host.StepSeconds(waves.breakSeconds + waves.spawnInterval * waves.SizeOf(2) + 0.5f);
        var second = Standing;
        Assert.Equal(2, waves.Wave);
        Assert.True(second.Count > first.Count);
        Assert.True(second.Max(z => z.maxHealth) > firstHealth);
    }

    /// <summary>
    /// Plays two runs against the same score file: the first enters an empty table as the best, the
    /// second is shorter and must come below it.
    /// </summary>
    [Fact]
    public void TheDeathPanelShowsTheScoreEntersItInTheTableAndSaysNewBestOnlyWhenItIsTheBest()
    {
        Play(SurvivalScene.Name, Difficulty.Hard);
        // Set after Play, because the preferences belong to the host it creates.
        host!.Engine.Preferences.SetString(LevelEnd.PlayerNameKey, "Ann");
        var waves = host.Engine.Find("WaveSpawner")!.GetComponent<WaveSpawner>()!;
        host.StepSeconds(waves.firstBreakSeconds + waves.spawnInterval * waves.SizeOf(1) + 0.5f);
        KillAll();
        host.StepSeconds(2);
        host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!.InflictDamage(1000);
        host.StepSeconds(2);
        var end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        var run = end.run;
        Assert.Equal((LevelEnd.DeathHeading, "1"), (end.heading.Text, end.waves.Text));
        // The time is taken from the run itself, as the exact moment of death depends on the
        // steps.
        Assert.Equal(RunScore.Survival(1, waves.SizeOf(1), run.secondsSurvived, 0), run.Score);
        Assert.Equal(run.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), end.score.Text);
        Assert.True(end.newBest.ActiveSelf);
        Assert.StartsWith("1.  Ann", end.table.names[0].Text);
        // Read from disk by a separate object, so the score was saved and not just shown.
        var saved = new HighScoreFile(Path.Combine(folder, HighScoreFile.FileName), new Log()).Table(GameMode.Survival, Difficulty.Hard);
        Assert.Equal(run.Score, Assert.Single(saved).Score);

        // A shorter run after it: in the table below the best, and no "New best!".
        Play(SurvivalScene.Name, Difficulty.Hard);
        host!.StepSeconds(4); // a few seconds survived score a little
        host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!.InflictDamage(1000);
        host.StepSeconds(2);
        end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        Assert.False(end.newBest.ActiveSelf);
        // Places count from 0, so 1 is the second row, the one highlighted below.
        Assert.Equal(1, end.Place);
        Assert.Equal(Content.Menu.HighScoreTableBuilder.Highlight, end.table.names[1].Color);
    }

    /// <summary>
    /// The broken file must be there before the game starts. The run's score is still entered, now
    /// as the first of a new table.
    /// </summary>
    [Fact]
    public void AnUnreadableTableIsSetAsideAndTheEndPanelSaysSoUnderTheNewScore()
    {
        File.WriteAllText(Path.Combine(folder, HighScoreFile.FileName), "{ not json");
        Play(SurvivalScene.Name, Difficulty.Easy);
        host!.StepSeconds(4);
        host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!.InflictDamage(1000);
        host.StepSeconds(2);
        var end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        Assert.Contains("set aside", end.table.note.Text);
        Assert.True(File.Exists(Path.Combine(folder, HighScoreFile.FileName + ".corrupt")));
        Assert.Contains(host.MemoryLog.ErrorLines, l => l.Contains(HighScoreFile.FileName));
        Assert.StartsWith("1.", end.table.names[0].Text);
        // Y grows upwards here, so the smaller value puts the note below the first row.
        Assert.True(end.table.note.Rect.AnchoredPosition.Y < end.table.names[0].Rect.AnchoredPosition.Y, "the report covers the score");
    }
}

