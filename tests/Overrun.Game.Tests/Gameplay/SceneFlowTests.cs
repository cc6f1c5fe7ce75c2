/*
 * Clicks through whole journeys between the menu and the town: starting a run, leaving it,
 * continuing it from the save, dying and winning. The constructor opens the menu in a headless
 * host whose preferences and save share a temporary folder, so tests can write, damage or inspect
 * the save file directly. Each scene change replaces the objects, so the helpers look up buttons,
 * zombies and the soldier afresh on each use. After each click that changes the scene, the tests
 * step the host before they look at the new one.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>The way between the menu and the levels, clicked through with the pointer.</summary>
public sealed class SceneFlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-flow-").FullName;
    private readonly HeadlessHost host;

    public SceneFlowTests()
    {
        // The fixed seed keeps the run the same each time, so tests may pick zombies by their
        // place in the list.
        host = new HeadlessHost(seed: 2, preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Lies beside the preferences file, so the test can reach the same save that the game reads
    /// and writes.
    /// </summary>
    private string SaveFile => Path.Combine(folder, "save1.json");

    /// <summary>
    /// Finds by object name and prefers an active object, so a button on the panel being shown wins
    /// over one of the same name on a hidden panel.
    /// </summary>
    private Button ButtonNamed(string name) => Pointer.Find<Button>(host, name);

    /// <summary>
    /// Searches root objects only and leaves out those already dying. ToList makes a snapshot, so
    /// killing zombies while walking through it does not disturb the loop.
    /// </summary>
    private List<Zombie> Zombies => host.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().Where(z => !z.IsDying).ToList();

    /// <summary>
    /// A reference from before a scene change belongs to the old scene, so callers must read this
    /// again after loading.
    /// </summary>
    private MovementStateManager Soldier => host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!;

    private void Tap(Key key)
    {
        var keyboard = host.Engine.Module<InputDevices>().Keyboard;
        keyboard.Press(key);
        host.Step();
        keyboard.Release(key);
        host.Step();
    }

    private void LeaveThroughThePausePanel()
    {
        // Escape opens the panel first, as its MainMenu button can be clicked only while it is
        // shown.
        Tap(Key.Escape);
        Pointer.Click(host, ButtonNamed("MainMenu"));
        host.Step();
        Assert.Equal(MainMenuScene.Name, host.Engine.Scenes.Active.Name);
    }

    private void OpenThePlayPanel()
    {
        Pointer.Click(host, ButtonNamed("Play"));
        host.StepSeconds(0.6f);
    }

    private void PlayTheTown()
    {
        Pointer.Click(host, ButtonNamed("Play"));
        host.StepSeconds(0.6f); // the panel slides in
        Pointer.Click(host, ButtonNamed("Town"));
        // Gives the loading of the level time to finish before the active scene is checked.
        host.StepSeconds(1.5f);
        Assert.Equal(LevelScene.Name, host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void TheMenuStillWorksAfterLeavingTheTownThroughThePausePanel()
    {
        PlayTheTown();
        Assert.Equal(CursorLockMode.Locked, host.Engine.Platform.CursorLock);
        LeaveThroughThePausePanel();
        Assert.Equal(CursorLockMode.None, host.Engine.Platform.CursorLock);
        Assert.True(host.Engine.Platform.CursorVisible);
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        // Starting the town a second time shows that the first visit left nothing behind, such as
        // a locked cursor or stopped time, that keeps the menu from working.
        PlayTheTown();
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void LeavingTheTownSavesTheRunAndContinuePlaysItOn()
    {
        OpenThePlayPanel();
        Assert.False(ButtonNamed("ContinueRun").Interactable); // no save yet
        // Clicks the greyed-out button all the same: the scene must still be the menu after as
        // long a wait as a real load is given.
        Pointer.Click(host, ButtonNamed("ContinueRun"));
        host.StepSeconds(1.5f);
        Assert.Equal(MainMenuScene.Name, host.Engine.Scenes.Active.Name);

        Pointer.Click(host, ButtonNamed("Town"));
        host.StepSeconds(1.5f);
        host.StepSeconds(2);
        var soldier = Soldier;
        var rifle = soldier.rifle;
        soldier.Transform.Position += new Vector3(2, 0, 3);
        // Takes the health from 100 to 55, the number expected again after continuing.
        soldier.InflictDamage(45);
        rifle.currentBullets = 12;
        rifle.magazines = 40;
        var zombies = Zombies;
        // One more than the zombie's health makes each blow deadly. These are the first three in
        // the list, so indices 5 and 6 below are still untouched.
        foreach (var z in zombies.Take(3)) z.InflictDamage(z.currentHealth + 1, z.Transform.Position, Vector3.UnitY);
        // Health is set directly, with no damage dealt, so the zombie does not die; the save must
        // bring it back standing rather than count it as killed.
        zombies[5].currentHealth = 0; // left at exactly 0: still standing
        zombies[6].currentHealth = 37;
        host.StepSeconds(1);
        // Positions are noted only after the world has run for a second, just before leaving, so
        // they match what is saved.
        var at = soldier.Transform.Position;
        var wounded = zombies[6].Transform.Position;
        LeaveThroughThePausePanel();
        Assert.True(File.Exists(SaveFile));

        OpenThePlayPanel();
        Assert.True(ButtonNamed("ContinueRun").Interactable);
        Pointer.Click(host, ButtonNamed("ContinueRun"));
        host.StepSeconds(1.5f);
        Assert.Equal(LevelScene.Name, host.Engine.Scenes.Active.Name);
        host.Step(2);
        // The old references point into the scene that was left, so the soldier and the zombies
        // are fetched again before comparing.
        soldier = Soldier;
        Assert.True(Vector3.Distance(at, soldier.Transform.Position) < 0.1f, $"{at} vs {soldier.Transform.Position}");
        Assert.Equal((55f, "55"), (soldier.currentHealth, soldier.textHealth.Text));
        Assert.Equal((12, 40, "12", "40"), (soldier.rifle.currentBullets, soldier.rifle.magazines, soldier.rifle.textCurrentBullets.Text, soldier.rifle.textMagazines.Text));
        var back = Zombies;
        Assert.Equal(TownCounts.Zombies - 3, back.Count);
        Assert.Contains(back, z => z.currentHealth == 0);
        // The wounded zombie is known by its health of 37, and may stand up to 1 unit from where
        // it was, since it can move between the noting, the save and this check.
        Assert.Contains(back, z => z.currentHealth == 37 && Vector3.Distance(z.Transform.Position, wounded) < 1f);
        Assert.Equal(3, host.Engine.Find("LevelRun")!.GetComponent<LevelRun>()!.Kills);
        // The counter on screen is refreshed at intervals rather than at once, so it gets a second
        // to catch up with the restored run.
        host.StepSeconds(1);
        Assert.Equal("ZOMBIES LEFT  " + TownCounts.Text(TownCounts.Zombies - 3), host.Engine.Find("ZombiesLeft")!.GetComponent<Label>()!.Text);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void AnUnreadableSaveIsReportedAndSetAsideAndContinueStaysGreyedOut()
    {
        // The text breaks off before its closing braces and has a word where the health belongs,
        // so it cannot be read as a save.
        File.WriteAllText(SaveFile, "{ \"Version\": 1, \"Player\": { \"Health\": \"lots\" ");
        // The constructor already loaded the menu when no save existed, so it is loaded again to
        // make it look at the damaged file.
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
        Assert.False(File.Exists(SaveFile));
        Assert.True(File.Exists(SaveFile + ".corrupt"));
        Assert.Contains(host.MemoryLog.ErrorLines, l => l.Contains("save1.json") && l.Contains("set aside"));
        Assert.False(ButtonNamed("ContinueRun").Interactable);
        Assert.Equal(ContinueOption.Unreadable, Pointer.Find<Label>(host, "SavedRun").Text);
    }

    [Fact]
    public void AtNoHealthTheDeathPanelEndsTheRunAndRetryStartsANewOne()
    {
        PlayTheTown();
        host.StepSeconds(3);
        var zombies = Zombies;
        foreach (var z in zombies.Take(2)) z.InflictDamage(z.currentHealth + 1, z.Transform.Position, Vector3.UnitY);
        // Pauses and resumes once before the death, so the end of the run is also checked after a
        // pause.
        Tap(Key.Escape);
        Tap(Key.Escape);
        File.WriteAllText(SaveFile, "{}"); // a save of an earlier run goes with this one's end
        // Far more than the full health of 100, so a single blow ends the run.
        Soldier.InflictDamage(1000);
        host.StepSeconds(2);

        var end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        Assert.True(end.isOver);
        Assert.Equal(LevelEnd.DeathHeading, end.heading.Text);
        Assert.Equal("2", end.kills.Text);
        // Accepts 5 to 9 seconds. The waits of 1.5, 3 and 2 seconds add up to 6.5, of which
        // loading and the wait for the panel may take a part.
        Assert.Matches(@"^0:0[5-9]$", end.timeSurvived.Text);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, host.Engine.Platform.CursorLock);
        Assert.False(File.Exists(SaveFile));
        // Once the run is over, Escape must not open the pause panel on top of the end panel.
        Tap(Key.Escape);
        Assert.False(host.Engine.Find("PauseMenu")!.GetComponent<PauseMenu>()!.isPaused);

        Pointer.Click(host, ButtonNamed("Retry"));
        host.Step(2);
        Assert.Equal(LevelScene.Name, host.Engine.Scenes.Active.Name);
        Assert.Equal(100f, Soldier.currentHealth);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void KillsMadeJustBeforeLeavingAreSavedAndASavedRunWithNoZombiesLeftEndsInVictory()
    {
        PlayTheTown();
        host.StepSeconds(2);
        // Leaves exactly one zombie, so the run is not won before it is saved.
        foreach (var z in Zombies.Take(TownCounts.Zombies - 1)) z.InflictDamage(z.currentHealth + 1, z.Transform.Position, Vector3.UnitY);
        host.Step(); // left before the regular count has seen the kills
        LeaveThroughThePausePanel();
        // The parsed save also supplies the exact raw text of its zombie list, which is cut out
        // below and replaced by an empty one.
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SaveFile)).RootElement;
        // One fewer kill than there are zombies, and a single zombie entry: the save must count
        // from the state at leaving, not from the last regular count.
        Assert.Equal((TownCounts.Zombies - 1, 1), (saved.GetProperty("Kills").GetInt32(), saved.GetProperty("Zombies").GetArrayLength()));

        // The last zombie fell as the run was left: nothing is left to rise, and the town is clear.
        File.WriteAllText(SaveFile, File.ReadAllText(SaveFile).Replace(saved.GetProperty("Zombies").GetRawText(), "[]"));
        // Reloads the menu, so that continuing works from the edited file.
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
        OpenThePlayPanel();
        Pointer.Click(host, ButtonNamed("ContinueRun"));
        host.StepSeconds(1.5f);
        Assert.Equal(LevelScene.Name, host.Engine.Scenes.Active.Name);
        host.StepSeconds(3);
        var end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        // The heading is the victory one although nobody was killed after continuing, and the
        // kills stay at the saved number, one below the full count.
        Assert.Equal((LevelEnd.VictoryHeading, TownCounts.Text(TownCounts.Zombies - 1)), (end.heading.Text, end.kills.Text));
    }

    [Fact]
    public void WhenTheTownIsClearTheVictoryPanelShowsTheRunAndLeadsToTheMenu()
    {
        PlayTheTown();
        host.StepSeconds(2);
        // Zombies is a snapshot list, so all that stand at this moment are killed in one go,
        // without a frame between them.
        foreach (var z in Zombies) z.InflictDamage(z.currentHealth + 1, z.Transform.Position, Vector3.UnitY);
        host.StepSeconds(2.5f);
        var end = host.Engine.Find("LevelEnd")!.GetComponent<LevelEnd>()!;
        Assert.Equal(LevelEnd.VictoryHeading, end.heading.Text);
        Assert.Equal(TownCounts.Text(TownCounts.Zombies), end.kills.Text);
        Pointer.Click(host, ButtonNamed("MainMenu"));
        host.Step(2);
        Assert.Equal(MainMenuScene.Name, host.Engine.Scenes.Active.Name);
        // The end panel stops time, as the death test shows, so leaving it must set the scale back
        // to 1.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }
}
