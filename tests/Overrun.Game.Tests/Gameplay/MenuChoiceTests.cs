/*
 * Drives the main menu scene in a headless host to check that choices made there take effect at
 * once and reach the preferences file. The constructor loads the menu over a new temporary folder
 * and steps one frame. xUnit builds a new instance for each test, so no stored choice leaks from
 * one test into the next. Tests reach the widgets through components on the Menu object or through
 * Pointer. To prove that a choice is kept, they save the engine's preferences and read the same
 * file back through a second Preferences object.
 */
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>The menu's difficulty pickers, survival on the play panel and the sound page, over preferences in a file of their own.</summary>
public sealed class MenuChoiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-choices-").FullName;
    private readonly HeadlessHost host;

    public MenuChoiceTests()
    {
        // The path lies in the test's own folder, so the host starts without stored choices and a
        // test can later open the same file by itself.
        host = new HeadlessHost(preferencesPath: Path.Combine(folder, "preferences.json"));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so that nothing of it still uses the folder when that is deleted.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private List<DifficultyChoice> Pickers
    {
        get
        {
            var found = new List<DifficultyChoice>();
            // One list is handed to each object in turn, so the search relies on GetComponents
            // adding to it rather than starting over.
            foreach (var o in host.Engine.Scenes.Active.AllObjects()) o.GetComponents(found);
            return found;
        }
    }

    [Fact]
    public void ADifficultyPickedOnThePlayPanelIsKeptShownInTheOptionsAndSaysWhatItChanges()
    {
        var pickers = Pickers;
        Assert.Equal(2, pickers.Count); // the play panel's and the game options'
        Assert.All(pickers, p => Assert.Equal((int)Difficulty.Normal, p.dropdown.Value));
        Assert.All(pickers, p => Assert.Equal(DifficultyTuning.Normal.Summary, p.summary.Text));

        host.Engine.Find("Menu")!.GetComponent<MainMenuController>()!.openStartGameOptions();
        host.StepSeconds(0.6f);
        // Single also checks that just one picker is on show: the one on the game options page
        // must be inactive while the play panel is open.
        var play = pickers.Single(p => p.dropdown.SceneObject.ActiveInHierarchy);
        Pointer.Click(host, play.dropdown);
        // The click has opened the list, and its option rectangles are asked for next, so the
        // layout is brought up to date first.
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        var mouse = host.Engine.Module<Engine.Input.InputDevices>().Mouse;
        // The enum value doubles as the option's index, so the dropdown must list the difficulties
        // in enum order.
        mouse.MoveTo(play.dropdown.GetOptionRect((int)Difficulty.Hard).Center);
        host.Step();
        mouse.Press(Engine.Input.MouseButton.Left);
        host.Step();
        mouse.Release(Engine.Input.MouseButton.Left);
        host.Step(2);

        Assert.Equal(Difficulty.Hard, DifficultyTuning.Read(host.Engine.Preferences));
        Assert.All(pickers, p => Assert.Equal((int)Difficulty.Hard, p.dropdown.Value));
        Assert.All(pickers, p => Assert.Equal(DifficultyTuning.Hard.Summary, p.summary.Text));
        host.Engine.Preferences.Save();
        Assert.Equal(Difficulty.Hard, DifficultyTuning.Read(new Preferences(Path.Combine(folder, "preferences.json"), new Log())));
        // Each name must parse as a Difficulty, and its summary may have at most 50 characters; a
        // longer one is printed as the failure message.
        Assert.All(DifficultyTuning.Names.Select(n => DifficultyTuning.For(Enum.Parse<Difficulty>(n)).Summary), s => Assert.True(s.Length <= 50, s));
    }

    [Fact]
    public void SurvivalOnThePlayPanelLoadsTheWaves()
    {
        host.Engine.Find("Menu")!.GetComponent<MainMenuController>()!.openStartGameOptions();
        host.StepSeconds(0.6f);
        Pointer.Click(host, Pointer.Find<Button>(host, "Survival"));
        host.StepSeconds(2);
        Assert.Equal(SurvivalScene.Name, host.Engine.Scenes.Active.Name);
        Assert.NotNull(host.Engine.Find("WaveSpawner"));
    }

    [Fact]
    public void TheVolumesApplyAtOnceAndAreKept()
    {
        var sound = host.Engine.Find("Menu")!.GetComponent<SoundOptions>()!;
        var audio = host.Engine.Module<AudioSystem>();
        // Setting a slider's value is all the test does: the audio system, the label and the
        // preferences must follow without a frame being stepped.
        sound.master.Value = 0.3f;
        sound.effects.Value = 0.5f;
        sound.music.Value = 0f;
        Assert.Equal((0.3f, 0.5f, 0f), (audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume));
        // The gain is checked apart from the volume setting, since a stored 0 would not by itself
        // show that the music is silent.
        Assert.Equal(0f, audio.MusicGain);
        Assert.Equal("30 %", sound.masterValue.Text);
        host.Engine.Preferences.Save();
        var kept = new GameSettings(new Preferences(Path.Combine(folder, "preferences.json"), new Log()));
        Assert.Equal((0.3f, 0.5f, 0f), (kept.MasterVolume, kept.EffectsVolume, kept.MusicVolume));
        Assert.Equal(SoundBank.MenuBed, audio.Music); // the menu's bed plays
    }
}
