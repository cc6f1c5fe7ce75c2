using System.Globalization;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// The player's options, kept in the persistent preferences and read wherever they apply: look
/// sensitivity, inverted vertical look and field of view in the levels, window and picture
/// settings on the platform.
/// </summary>
public sealed class GameSettings
{
    private readonly Preferences prefs;

    public GameSettings(Preferences prefs) => this.prefs = prefs;

    public const float MinSensitivity = 0.1f, MaxSensitivity = 3f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 90f;

    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    public float LookSensitivity
    {
        get => Math.Clamp(GetFloat("options.lookSensitivity", 1f), MinSensitivity, MaxSensitivity);
        set => SetFloat("options.lookSensitivity", Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public bool InvertLook
    {
        get => prefs.GetInt("options.invertLook") != 0;
        set => prefs.SetInt("options.invertLook", value ? 1 : 0);
    }

    public float FieldOfView
    {
        get => Math.Clamp(GetFloat("options.fieldOfView", 60f), MinFieldOfView, MaxFieldOfView);
        set => SetFloat("options.fieldOfView", Math.Clamp(value, MinFieldOfView, MaxFieldOfView));
    }

    public int WindowSize
    {
        get => Math.Clamp(prefs.GetInt("options.windowSize", 0), 0, WindowSizes.Length - 1);
        set => prefs.SetInt("options.windowSize", Math.Clamp(value, 0, WindowSizes.Length - 1));
    }

    /// <summary>
    /// The indices of <see cref="WindowSizes"/> that fit a monitor of that size (every one when the
    /// size is unknown, 0): a window larger than the screen would push the picture and the menus off it.
    /// The smallest size is always offered.
    /// </summary>
    public static int[] FittingWindowSizes(int monitorWidth, int monitorHeight)
    {
        var fitting = new List<int> { 0 };
        for (int i = 1; i < WindowSizes.Length; i++)
        {
            var (w, h) = WindowSizes[i];
            if (monitorWidth <= 0 || monitorHeight <= 0 || w <= monitorWidth && h <= monitorHeight) fitting.Add(i);
        }
        return fitting.ToArray();
    }

    public bool Fullscreen
    {
        get => prefs.GetInt("options.fullscreen") != 0;
        set => prefs.SetInt("options.fullscreen", value ? 1 : 0);
    }

    public bool VSync
    {
        get => prefs.GetInt("options.vsync", 1) != 0;
        set => prefs.SetInt("options.vsync", value ? 1 : 0);
    }

    public bool Shadows
    {
        get => prefs.GetInt("options.shadows", 1) != 0;
        set => prefs.SetInt("options.shadows", value ? 1 : 0);
    }

    public const float MinAimingSensitivity = 0.2f, MaxAimingSensitivity = 2f;
    public const float MinStickLookSpeed = 40f, MaxStickLookSpeed = 400f;
    public const float MaxStickDeadZone = 0.5f;
    public const float MinBrightness = 0.6f, MaxBrightness = 1.5f;
    /// <summary>Names of the stick's response curves, with the power each raises the deflection to.</summary>
    public static readonly string[] StickCurveNames = ["Linear", "Curved", "Strongly curved"];
    public static readonly float[] StickCurvePowers = [1f, 1.8f, 2.8f];

    /// <summary>Look sensitivity while aiming down the sights, as a share of the look sensitivity.</summary>
    public float AimingSensitivity
    {
        get => Math.Clamp(GetFloat("options.aimingSensitivity", 1f), MinAimingSensitivity, MaxAimingSensitivity);
        set => SetFloat("options.aimingSensitivity", Math.Clamp(value, MinAimingSensitivity, MaxAimingSensitivity));
    }

    /// <summary>Degrees a second that the gamepad's stick turns the view at full tilt.</summary>
    public float StickLookSpeed
    {
        get => Math.Clamp(GetFloat("options.stickLookSpeed", 160f), MinStickLookSpeed, MaxStickLookSpeed);
        set => SetFloat("options.stickLookSpeed", Math.Clamp(value, MinStickLookSpeed, MaxStickLookSpeed));
    }

    /// <summary>How far the look stick may lean before the view turns, 0 to <see cref="MaxStickDeadZone"/>.</summary>
    public float StickDeadZone
    {
        get => Math.Clamp(GetFloat("options.stickDeadZone", 0.15f), 0f, MaxStickDeadZone);
        set => SetFloat("options.stickDeadZone", Math.Clamp(value, 0f, MaxStickDeadZone));
    }

    /// <summary>Index of the look stick's response curve in <see cref="StickCurveNames"/>.</summary>
    public int StickCurve
    {
        get => Math.Clamp(prefs.GetInt("options.stickCurve", 1), 0, StickCurveNames.Length - 1);
        set => prefs.SetInt("options.stickCurve", Math.Clamp(value, 0, StickCurveNames.Length - 1));
    }

    /// <summary>Whether the gamepad rumbles on shots and hits (where it can).</summary>
    public bool Vibration
    {
        get => prefs.GetInt("options.vibration", 1) != 0;
        set => prefs.SetInt("options.vibration", value ? 1 : 0);
    }

    /// <summary>Brightness of the picture, 1 as drawn.</summary>
    public float Brightness
    {
        get => Math.Clamp(GetFloat("options.brightness", 1f), MinBrightness, MaxBrightness);
        set => SetFloat("options.brightness", Math.Clamp(value, MinBrightness, MaxBrightness));
    }

    public int Quality
    {
        get => Math.Clamp(prefs.GetInt("options.quality", 2), 0, QualityNames.Length - 1);
        set => prefs.SetInt("options.quality", Math.Clamp(value, 0, QualityNames.Length - 1));
    }

    public float MasterVolume
    {
        get => Math.Clamp(GetFloat("options.masterVolume", 0.8f), 0f, 1f);
        set => SetFloat("options.masterVolume", Math.Clamp(value, 0f, 1f));
    }

    public float EffectsVolume
    {
        get => Math.Clamp(GetFloat("options.effectsVolume", 1f), 0f, 1f);
        set => SetFloat("options.effectsVolume", Math.Clamp(value, 0f, 1f));
    }

    public float MusicVolume
    {
        get => Math.Clamp(GetFloat("options.musicVolume", 0.6f), 0f, 1f);
        set => SetFloat("options.musicVolume", Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Hands the three volumes to the mixer, which applies them from the next sound on (the music at once).</summary>
    public void ApplyToAudio(AudioSystem audio)
    {
        audio.MasterVolume = MasterVolume;
        audio.EffectsVolume = EffectsVolume;
        audio.MusicVolume = MusicVolume;
    }

    /// <summary>Hands the window and picture settings to the platform, which the desktop applies.</summary>
    public void ApplyToPlatform(Platform platform)
    {
        var (w, h) = WindowSizes[WindowSize];
        platform.RequestedWindowWidth = w;
        platform.RequestedWindowHeight = h;
        platform.Fullscreen = Fullscreen;
        platform.VSync = VSync;
        platform.Shadows = Shadows;
        platform.Quality = Quality;
        platform.Brightness = Brightness;
    }

    private float GetFloat(string key, float fallback) =>
        float.TryParse(prefs.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : fallback;

    private void SetFloat(string key, float value) => prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));
}
