using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>Binds the widgets of the game and graphics pages to the stored settings; every change applies at once.</summary>
public class OptionsPages : Component
{
    public Slider sensitivity = null!;
    public Label sensitivityValue = null!;
    public Toggle invertLook = null!;
    public Slider fieldOfView = null!;
    public Label fieldOfViewValue = null!;
    public Dropdown windowSize = null!;
    public Toggle fullscreen = null!;
    public Toggle vsync = null!;
    public Toggle shadows = null!;
    public Dropdown quality = null!;

    private GameSettings settings = null!;
    /// <summary>The window sizes on offer (those that fit the monitor), as indices of <see cref="GameSettings.WindowSizes"/>.</summary>
    private int[] offeredSizes = [];
    private bool platformFullscreen;

    /// <summary>Raised after any option changed, so a running level can take it at once.</summary>
    public event Action<GameSettings>? Changed;

    protected override void OnStart()
    {
        settings = new GameSettings(Engine.Preferences);
        sensitivity.MinValue = GameSettings.MinSensitivity;
        sensitivity.MaxValue = GameSettings.MaxSensitivity;
        sensitivity.SetValueWithoutNotify(settings.LookSensitivity);
        fieldOfView.MinValue = GameSettings.MinFieldOfView;
        fieldOfView.MaxValue = GameSettings.MaxFieldOfView;
        fieldOfView.SetValueWithoutNotify(settings.FieldOfView);
        invertLook.SetIsOnWithoutNotify(settings.InvertLook);
        offeredSizes = GameSettings.FittingWindowSizes(Engine.Platform.MonitorWidth, Engine.Platform.MonitorHeight);
        windowSize.SetOptions(offeredSizes.Select(i => $"{GameSettings.WindowSizes[i].Width} × {GameSettings.WindowSizes[i].Height}"));
        windowSize.SetValueWithoutNotify(OfferedPosition(settings.WindowSize));
        fullscreen.SetIsOnWithoutNotify(settings.Fullscreen);
        vsync.SetIsOnWithoutNotify(settings.VSync);
        shadows.SetIsOnWithoutNotify(settings.Shadows);
        quality.SetOptions(GameSettings.QualityNames);
        quality.SetValueWithoutNotify(settings.Quality);
        platformFullscreen = Engine.Platform.Fullscreen;
        ShowValues();

        sensitivity.ValueChanged += v => { settings.LookSensitivity = v; ShowValues(); Changed?.Invoke(settings); };
        fieldOfView.ValueChanged += v => { settings.FieldOfView = v; ShowValues(); Changed?.Invoke(settings); };
        invertLook.ValueChanged += on => { settings.InvertLook = on; Changed?.Invoke(settings); };
        windowSize.ValueChanged += i => { settings.WindowSize = offeredSizes[Math.Clamp(i, 0, offeredSizes.Length - 1)]; Apply(); };
        fullscreen.ValueChanged += on => { settings.Fullscreen = on; Apply(); };
        vsync.ValueChanged += on => { settings.VSync = on; Apply(); };
        shadows.ValueChanged += on => { settings.Shadows = on; Apply(); };
        quality.ValueChanged += i => { settings.Quality = i; Apply(); };
    }

    /// <summary>F11 switches the platform's fullscreen behind the page's back: the box follows it.</summary>
    protected override void OnUpdate()
    {
        bool now = Engine.Platform.Fullscreen;
        if (now == platformFullscreen) return;
        platformFullscreen = now;
        fullscreen.SetIsOnWithoutNotify(now);
    }

    /// <summary>Where a stored size stands in the offered list; a size that no longer fits shows as the largest that does.</summary>
    private int OfferedPosition(int sizeIndex)
    {
        int position = 0;
        for (int i = 0; i < offeredSizes.Length; i++) if (offeredSizes[i] <= sizeIndex) position = i;
        return position;
    }

    private void Apply()
    {
        settings.ApplyToPlatform(Engine.Platform);
        Changed?.Invoke(settings);
    }

    private void ShowValues()
    {
        sensitivityValue.Text = settings.LookSensitivity.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        fieldOfViewValue.Text = settings.FieldOfView.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "°";
    }
}
