/*
 * Checks that the main menu's option pages show, limit, apply and store settings, and that keys
 * can be rebound. Each test calls Menu first, which can write preferences to disk before it builds
 * the host, and sets the window and monitor sizes before the menu scene loads. The Pages, Rebinder
 * and Keys properties then look things up in the current host, so they fail if Menu has not run.
 * Changes go in through widget values, mouse and key events or the platform's own state, and are
 * read back from widgets and from what the platform was asked to do.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>The main menu's option pages and key rebinding, over stored settings in a preferences file of their own.</summary>
public sealed class OptionsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-options-").FullName;
    /// <summary>
    /// Null until Menu runs, since each test picks its own stored settings and screen. A second
    /// Menu call replaces it without disposing the old host, so a test that does this must dispose
    /// the first one itself.
    /// </summary>
    private HeadlessHost? host;

    private string PrefsPath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        host?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The menu over preferences written beforehand, on a monitor of the given size (0: unknown, as headless).</summary>
    private HeadlessHost Menu(Action<Preferences>? stored = null, int monitorWidth = 0, int monitorHeight = 0, int screenWidth = 1280, int screenHeight = 720)
    {
        // The settings are saved through a separate Preferences object before the host opens the
        // same file. Without a callback the file is left as it is, which lets a second call in one
        // test see what the first host saved.
        if (stored is not null)
        {
            var prefs = new Preferences(PrefsPath, new Log());
            stored(prefs);
            prefs.Save();
        }
        host = new HeadlessHost(preferencesPath: PrefsPath);
        // The sizes are set before the scene loads, so the pages find them in place when they
        // build their list of window sizes.
        host.Engine.Platform.MonitorWidth = monitorWidth;
        host.Engine.Platform.MonitorHeight = monitorHeight;
        host.Engine.Platform.ScreenWidth = screenWidth;
        host.Engine.Platform.ScreenHeight = screenHeight;
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(MainMenuScene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up on each use rather than kept, so it follows the host that Menu made last.
    /// </summary>
    private OptionsPages Pages => host!.Engine.Find("Menu")!.GetComponent<OptionsPages>()!;
    private KeyRebinder Rebinder => host!.Engine.Find("Menu")!.GetComponent<KeyRebinder>()!;

    private void OpenControls()
    {
        host!.Engine.Find("Menu")!.GetComponent<MainMenuController>()!.openOptions_Controls();
        host.StepSeconds(0.6f); // the pages slide in
    }
    private Keyboard Keys => host!.Engine.Module<InputDevices>().Keyboard;

    private void Tap(Key key)
    {
        // Press and release fall in separate frames, so code that polls once a frame sees the key
        // go down and then come up.
        Keys.Press(key);
        host!.Step();
        Keys.Release(key);
        host.Step();
    }

    [Fact]
    public void ThePagesShowTheStoredSettings()
    {
        Menu(p =>
        {
            // Fractional settings are stored as text with a decimal point, while switches and list
            // choices are stored as integers.
            p.SetString("options.lookSensitivity", "2.5");
            p.SetInt("options.invertLook", 1);
            p.SetString("options.fieldOfView", "75");
            p.SetInt("options.windowSize", 2);
            p.SetInt("options.fullscreen", 1);
            p.SetInt("options.vsync", 0);
            p.SetInt("options.shadows", 0);
            p.SetInt("options.quality", 1);
            p.SetString("options.aimingSensitivity", "0.5");
            p.SetString("options.stickLookSpeed", "240");
            p.SetString("options.stickDeadZone", "0.3");
            p.SetInt("options.stickCurve", 2);
            p.SetInt("options.vibration", 0);
            p.SetString("options.brightness", "1.2");
        }, screenWidth: 1920, screenHeight: 1080);
        var o = Pages;
        Assert.Equal((2.5f, "2.50", true, 75f, "75°"), (o.sensitivity.Value, o.sensitivityValue.Text, o.invertLook.IsOn, o.fieldOfView.Value, o.fieldOfViewValue.Text));
        // The screen passed to Menu is 1920 × 1080 to agree with the stored choice 2, because the
        // caption follows the window's real size and not the stored index.
        Assert.Equal(("1920 × 1080", true, false, false, 1), (o.windowSize.Caption.Text, o.fullscreen.IsOn, o.vsync.IsOn, o.shadows.IsOn, o.quality.Value));
        // The labels show each value in its own form: a dead zone of 0.3 reads 30%, while an
        // aiming factor of 0.5 reads ×0.50.
        Assert.Equal((0.5f, "×0.50", 240f, "240°/s", 0.3f, "30%"), (o.aimingSensitivity.Value, o.aimingSensitivityValue.Text, o.stickLookSpeed.Value, o.stickLookSpeedValue.Text, o.stickDeadZone.Value, o.stickDeadZoneValue.Text));
        Assert.Equal((2, false, 1.2f, "120%"), (o.stickResponse.Value, o.vibration.IsOn, o.brightness.Value, o.brightnessValue.Text));
    }

    [Theory]
    [InlineData(1920, 1080, "1920 × 1080", 4)]
    [InlineData(1024, 576, "1024 × 576", 5)] // not a size on offer: it is offered too, in its place by size
    [InlineData(1280, 720, "1280 × 720", 4)]
    public void WindowSizeShowsTheSizeTheWindowHas(int width, int height, string shown, int offered)
    {
        // The stored choice is 0, the 1280 × 720 entry, in each case, so the first two cases show
        // that the real window size wins over the stored one. The monitor is unknown, so all four
        // standard sizes are on offer, and 1024 × 576 makes a fifth.
        Menu(p => p.SetInt("options.windowSize", 0), screenWidth: width, screenHeight: height);
        Assert.Equal(shown, Pages.windowSize.Caption.Text);
        Assert.Equal(offered, Pages.windowSize.Options.Count);

        host!.Engine.Platform.ScreenWidth = 1600; // the window resized by hand
        host.Engine.Platform.ScreenHeight = 900;
        host.Step();
        Assert.Equal("1600 × 900", Pages.windowSize.Caption.Text);
        if (offered == 5) Assert.DoesNotContain(shown, Pages.windowSize.Options); // an odd size is offered only while the window has it
    }

    [Theory]
    [InlineData(99, 99, 3, 2)]
    [InlineData(-4, -1, 0, 0)]
    public void AStoredChoiceOutOfRangeShowsTheNearestOne(int windowSize, int quality, int shownSize, int shownQuality)
    {
        // NaN parses as a float but has no nearest value in a range, so the field of view is
        // expected at 60 rather than at either end.
        Menu(p => { p.SetInt("options.windowSize", windowSize); p.SetInt("options.quality", quality); p.SetString("options.fieldOfView", "NaN"); });
        // Several frames are run so that an error logged on later updates would also show up in
        // the log check at the end.
        host!.Step(10);
        Assert.Equal((shownQuality, 60f), (Pages.quality.Value, Pages.fieldOfView.Value));
        Pages.vsync.IsOn = !Pages.vsync.IsOn; // hands every stored setting to the platform
        // A stored 99 must become index 3 and a stored -4 index 0, so the width requested is that
        // of the last or the first entry.
        Assert.Equal(GameSettings.WindowSizes[shownSize].Width, host.Engine.Platform.RequestedWindowWidth);
        Assert.Equal(shownQuality, host.Engine.Platform.Quality);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Theory]
    [InlineData(0, 0, new[] { "1280 × 720", "1600 × 900", "1920 × 1080", "2560 × 1440" })]
    [InlineData(1920, 1080, new[] { "1280 × 720", "1600 × 900", "1920 × 1080" })]
    [InlineData(1280, 720, new[] { "1280 × 720" })]
    [InlineData(1024, 768, new[] { "1280 × 720" })] // the smallest is always there; the host fits the window to the screen
    public void OnlyWindowSizesThatFitTheMonitorAreOffered(int monitorWidth, int monitorHeight, string[] offered)
    {
        // Choice 3 is the largest size, 2560 × 1440, which two of the known monitors could not
        // hold even if shrunk by one step. The window keeps Menu's default of 1280 × 720, which
        // the caption must show.
        Menu(p => p.SetInt("options.windowSize", 3), monitorWidth, monitorHeight);
        Assert.Equal(offered, Pages.windowSize.Options);
        Assert.Equal("1280 × 720", Pages.windowSize.Caption.Text); // the window's size, whatever size is stored

        Pages.windowSize.Value = 0;
        Assert.Equal((1280, 720), (host!.Engine.Platform.RequestedWindowWidth, host.Engine.Platform.RequestedWindowHeight));
        // The index counts within the offered list: on a 1920 × 1080 monitor the last one is 2,
        // and the size requested must match that entry's text.
        Pages.windowSize.Value = offered.Length - 1;
        Assert.Equal(offered[^1], $"{host.Engine.Platform.RequestedWindowWidth} × {host.Engine.Platform.RequestedWindowHeight}");
    }

    [Fact]
    public void TheFullscreenBoxFollowsTheFullscreenKey()
    {
        Menu();
        Assert.False(Pages.fullscreen.IsOn);
        host!.Engine.Platform.Fullscreen = true; // F11, as the host does it
        host.Step();
        Assert.True(Pages.fullscreen.IsOn);
        Pages.fullscreen.IsOn = false;
        // The frame shows that the box's own change reaches the platform and is not undone by the
        // box following the platform's earlier state.
        host.Step();
        Assert.False(host.Engine.Platform.Fullscreen);
        Assert.False(Pages.fullscreen.IsOn);
    }

    [Fact]
    public void AQuickClickOnARowWaitsForOneKeyAndAKeyInUseSwapsTheTwoRows()
    {
        Menu();
        OpenControls();
        var mouse = host!.Engine.Module<InputDevices>().Mouse;
        // The page has just slid in, so the layout is updated before the row's position is read
        // for the mouse.
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        var first = Rebinder.rowButtons[0]; // Move forward, W
        mouse.MoveTo(first.Rect.GetWorldRect().Center);
        host.Step();
        mouse.Press(MouseButton.Left);
        mouse.Release(MouseButton.Left); // press and release in one frame, as a touchpad sends them
        host.Step();
        // A second frame gives the row a chance to mistake the finished click for a key, which the
        // next assertion rules out.
        host.Step();
        Assert.Equal(0, Rebinder.waitingRow); // the click itself was not taken as the key
        Assert.Equal("<Keyboard>/w", Rebinder.PathOf(0));

        // Row 0 takes S from row 1, and row 1 gets W in return, so neither action ends up without
        // a key or shares one.
        Tap(Key.S); // Move back's key
        Assert.Equal(("<Keyboard>/s", "<Keyboard>/w"), (Rebinder.PathOf(0), Rebinder.PathOf(1)));
        Assert.Equal(("S", "W"), (Rebinder.rowButtons[0].Text, Rebinder.rowButtons[1].Text));
        Assert.Contains("Move back", Rebinder.notice!.Text);
        Assert.Contains("W", Rebinder.notice.Text);

        Tap(Key.J); // one key per click: the row listens no more
        Assert.Equal(-1, Rebinder.waitingRow);
        Assert.Equal("<Keyboard>/s", Rebinder.PathOf(0));
        // Checking row 0 alone would miss J landing on some other row, so the whole table is
        // searched.
        Assert.DoesNotContain(Enumerable.Range(0, KeyRebinder.Rows.Length), r => Rebinder.PathOf(r) == "<Keyboard>/j");
    }

    [Fact]
    public void KeysPressedWhileNotListeningChangeNothingAndResetRestoresEveryRow()
    {
        Menu();
        OpenControls();
        // The preferences are new, so the paths read here are the defaults. ToArray fixes them
        // now; a lazy query would be evaluated again later and compare the current paths with
        // themselves.
        var defaults = Enumerable.Range(0, KeyRebinder.Rows.Length).Select(Rebinder.PathOf).ToArray();
        Tap(Key.J);
        Assert.Equal(defaults, Enumerable.Range(0, KeyRebinder.Rows.Length).Select(Rebinder.PathOf));

        // The row is found by its action, so the test does not depend on where Jump stands in the
        // table.
        int jump = Array.FindIndex(KeyRebinder.Rows, r => r.Action == "Jump");
        Rebinder.rowButtons[jump].Click();
        // The row starts listening in one frame, and the key is pressed only in the next.
        host!.Step();
        Tap(Key.F); // Fire's key: a swap, so two rows differ from their defaults
        Assert.NotEmpty(Rebinder.notice!.Text);
        Pointer.Click(host, Rebinder.resetButton);
        Assert.Equal(defaults, Enumerable.Range(0, KeyRebinder.Rows.Length).Select(Rebinder.PathOf));
        Assert.Equal("Space", Rebinder.rowButtons[jump].Text);
        Assert.Empty(Rebinder.notice.Text);
        // The first host is closed before a second one opens the same preferences file. The test
        // never calls Save itself, so the reset has to reach the disk without help.
        host.Dispose();

        Menu(); // and the reset was saved
        Assert.Equal(defaults, Enumerable.Range(0, KeyRebinder.Rows.Length).Select(Rebinder.PathOf));
    }
}
