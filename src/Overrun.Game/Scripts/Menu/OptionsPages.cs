/*
 * Binds the option widgets to GameSettings in both directions. OnStart fills each widget from the
 * stored settings and only then attaches the handlers, which store every change as it comes.
 * Changes to looking and the gamepad end in Look, changes to the window and picture in Apply,
 * which also hands the settings to the platform; both raise Changed. OnUpdate goes the other way,
 * from the platform to the widgets, without notifying, so that following the window stores
 * nothing.
 */
using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>Binds the widgets of the game and graphics pages to the stored settings; every change applies at once.</summary>
public class OptionsPages : Component
{
    /// <summary>
    /// The widgets must be assigned before OnStart, which uses them without null checks.
    /// </summary>
    public Slider sensitivity = null!;
    public Label sensitivityValue = null!;
    public Slider aimingSensitivity = null!;
    public Label aimingSensitivityValue = null!;
    public Toggle invertLook = null!;
    public Slider fieldOfView = null!;
    public Label fieldOfViewValue = null!;
    public Slider stickLookSpeed = null!;
    public Label stickLookSpeedValue = null!;
    public Slider stickDeadZone = null!;
    public Label stickDeadZoneValue = null!;
    public Dropdown stickResponse = null!;
    public Toggle vibration = null!;
    public Dropdown windowSize = null!;
    public Toggle fullscreen = null!;
    public Toggle vsync = null!;
    public Toggle shadows = null!;
    public Dropdown quality = null!;
    public Slider brightness = null!;
    public Label brightnessValue = null!;

    /// <summary>
    /// Keeps no values of its own: each read goes to the preferences and is clamped there.
    /// </summary>
    private GameSettings settings = null!;
    /// <summary>The window sizes on offer: those of <see cref="GameSettings.WindowSizes"/> that fit the monitor, and the window's own size when it is none of them.</summary>
    private readonly List<(int Width, int Height)> offeredSizes = new();
    /// <summary>
    /// The window size the dropdown was last built for; OnUpdate rebuilds the list when the real
    /// size differs.
    /// </summary>
    private (int Width, int Height) shownSize;
    /// <summary>
    /// The platform's state as last seen, not the stored option, so that OnUpdate reacts only when
    /// the platform itself switches.
    /// </summary>
    private bool platformFullscreen;

    /// <summary>Raised after any option changed, so a running level can take it at once.</summary>
    public event Action<GameSettings>? Changed;

    protected override void OnStart()
    {
        settings = new GameSettings(Engine.Preferences);
        Limits(sensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, settings.LookSensitivity, 0.05f);
        Limits(aimingSensitivity, GameSettings.MinAimingSensitivity, GameSettings.MaxAimingSensitivity, settings.AimingSensitivity, 0.05f);
        Limits(fieldOfView, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, settings.FieldOfView, 1f);
        Limits(stickLookSpeed, GameSettings.MinStickLookSpeed, GameSettings.MaxStickLookSpeed, settings.StickLookSpeed, 10f);
        Limits(stickDeadZone, 0f, GameSettings.MaxStickDeadZone, settings.StickDeadZone, 0.01f);
        Limits(brightness, GameSettings.MinBrightness, GameSettings.MaxBrightness, settings.Brightness, 0.05f);
        invertLook.SetIsOnWithoutNotify(settings.InvertLook);
        stickResponse.SetOptions(GameSettings.StickCurveNames);
        stickResponse.SetValueWithoutNotify(settings.StickCurve);
        vibration.SetIsOnWithoutNotify(settings.Vibration);
        ShowWindowSizes();
        fullscreen.SetIsOnWithoutNotify(settings.Fullscreen);
        vsync.SetIsOnWithoutNotify(settings.VSync);
        shadows.SetIsOnWithoutNotify(settings.Shadows);
        quality.SetOptions(GameSettings.QualityNames);
        quality.SetValueWithoutNotify(settings.Quality);
        platformFullscreen = Engine.Platform.Fullscreen;
        ShowValues();

        // Attached after the widgets are filled, so that filling them cannot come back as a change
        // by the player.
        sensitivity.ValueChanged += v => { settings.LookSensitivity = v; Look(); };
        aimingSensitivity.ValueChanged += v => { settings.AimingSensitivity = v; Look(); };
        fieldOfView.ValueChanged += v => { settings.FieldOfView = v; Look(); };
        invertLook.ValueChanged += on => { settings.InvertLook = on; Look(); };
        stickLookSpeed.ValueChanged += v => { settings.StickLookSpeed = v; Look(); };
        stickDeadZone.ValueChanged += v => { settings.StickDeadZone = v; Look(); };
        stickResponse.ValueChanged += i => { settings.StickCurve = i; Look(); };
        vibration.ValueChanged += on => { settings.Vibration = on; Look(); };
        windowSize.ValueChanged += PickWindowSize;
        fullscreen.ValueChanged += on => { settings.Fullscreen = on; Apply(); };
        vsync.ValueChanged += on => { settings.VSync = on; Apply(); };
        shadows.ValueChanged += on => { settings.Shadows = on; Apply(); };
        quality.ValueChanged += i => { settings.Quality = i; Apply(); };
        // Apply leaves the labels alone, so the brightness label is refreshed here.
        brightness.ValueChanged += v => { settings.Brightness = v; ShowValues(); Apply(); };
    }

    /// <summary>F11 switches the platform's fullscreen behind the page's back, and the window may be resized by hand: the page follows both.</summary>
    protected override void OnUpdate()
    {
        bool now = Engine.Platform.Fullscreen;
        if (now != platformFullscreen)
        {
            platformFullscreen = now;
            // Notifying would run the handler, which stores the value and hands all platform
            // settings over again.
            fullscreen.SetIsOnWithoutNotify(now);
        }
        // An open list is not rebuilt under the player's pointer. shownSize stays old meanwhile,
        // so the rebuild follows once the list is closed.
        if (WindowSize() != shownSize && !windowSize.IsOpen) ShowWindowSizes();
    }

    /// <summary>The size of the window as it is: its drawing area, or in fullscreen the size it returns to.</summary>
    private (int Width, int Height) WindowSize()
    {
        var platform = Engine.Platform;
        return platform.Fullscreen ? (platform.RequestedWindowWidth, platform.RequestedWindowHeight) : (platform.ScreenWidth, platform.ScreenHeight);
    }

    /// <summary>Offers the sizes that fit the monitor with the window's own size chosen, among them in order of size when it is none of them.</summary>
    private void ShowWindowSizes()
    {
        shownSize = WindowSize();
        offeredSizes.Clear();
        foreach (int i in GameSettings.FittingWindowSizes(Engine.Platform.MonitorWidth, Engine.Platform.MonitorHeight)) offeredSizes.Add(GameSettings.WindowSizes[i]);
        if (!offeredSizes.Contains(shownSize))
        {
            // Finds the first size with a larger area; -1 means none, and the window's size goes
            // last. A 1400 × 800 window (1,120,000 pixels) on a 1920 × 1080 monitor lands between
            // 1280 × 720 (921,600) and 1600 × 900 (1,440,000). The products are long so that they
            // cannot overflow an int.
            int at = offeredSizes.FindIndex(s => (long)s.Width * s.Height > (long)shownSize.Width * shownSize.Height);
            offeredSizes.Insert(at < 0 ? offeredSizes.Count : at, shownSize);
        }
        windowSize.SetOptions(offeredSizes.Select(s => $"{s.Width} × {s.Height}"));
        // The size is in the list by now, so IndexOf cannot return -1.
        windowSize.SetValueWithoutNotify(offeredSizes.IndexOf(shownSize));
    }

    /// <summary>
    /// A position in the dropdown is not an index of WindowSizes: with 1400 × 800 inserted, 1600 ×
    /// 900 is at position 2 but has index 1. The size is therefore looked up by value before its
    /// index is stored.
    /// </summary>
    private void PickWindowSize(int position)
    {
        var size = offeredSizes[Math.Clamp(position, 0, offeredSizes.Count - 1)];
        int index = Array.IndexOf(GameSettings.WindowSizes, size);
        if (index < 0) return; // the window's own size, which it already has
        settings.WindowSize = index;
        Apply();
    }

    /// <summary>
    /// Sets the range before the value, so that the value meets the new limits and not the slider's
    /// earlier ones.
    /// </summary>
    private static void Limits(Slider slider, float min, float max, float value, float step)
    {
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = step;
        slider.SetValueWithoutNotify(value);
    }

    /// <summary>
    /// Needs the new value stored first, since both the labels and the listeners read it from the
    /// settings.
    /// </summary>
    private void Look()
    {
        ShowValues();
        Changed?.Invoke(settings);
    }

    /// <summary>
    /// Hands over all window and picture settings, not just the changed one, and does so before the
    /// listeners run.
    /// </summary>
    private void Apply()
    {
        settings.ApplyToPlatform(Engine.Platform);
        Changed?.Invoke(settings);
    }

    /// <summary>
    /// Reads the settings rather than the sliders, so the labels show the values after clamping.
    /// Shares are shown as percentages, a dead zone of 0.15 as "15%", and the invariant culture
    /// keeps the decimal point in "1.00".
    /// </summary>
    private void ShowValues()
    {
        var c = CultureInfo.InvariantCulture;
        sensitivityValue.Text = settings.LookSensitivity.ToString("0.00", c);
        aimingSensitivityValue.Text = "×" + settings.AimingSensitivity.ToString("0.00", c);
        fieldOfViewValue.Text = settings.FieldOfView.ToString("0", c) + "°";
        stickLookSpeedValue.Text = settings.StickLookSpeed.ToString("0", c) + "°/s";
        stickDeadZoneValue.Text = (settings.StickDeadZone * 100f).ToString("0", c) + "%";
        brightnessValue.Text = (settings.Brightness * 100f).ToString("0", c) + "%";
    }
}
