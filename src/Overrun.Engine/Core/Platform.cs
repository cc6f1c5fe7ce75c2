namespace Overrun.Engine.Core;

/// <summary>What the game may ask of the machine it runs on. The host fills in the screen and acts on the requests.</summary>
public sealed class Platform
{
    /// <summary>Whether the game runs on a phone or tablet. False on the desktop; tests may set it.</summary>
    public bool IsMobile { get; set; }

    /// <summary>Whether the on-screen touch controls are shown (mobile, or the desktop started with touch controls).</summary>
    public bool TouchControls { get; set; }

    /// <summary>Width of the screen (the window's drawing area) in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Height of the screen in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    public CursorLockMode CursorLock { get; set; } = CursorLockMode.None;

    public bool CursorVisible { get; set; } = true;

    /// <summary>Size of the monitor the window is on, in pixels; 0 where the host cannot tell (headless).</summary>
    public int MonitorWidth { get; set; }

    public int MonitorHeight { get; set; }

    /// <summary>The smallest window the host allows; menus are laid out to stay readable down to it.</summary>
    public const int MinWindowWidth = 1024, MinWindowHeight = 576;

    /// <summary>The window size the game asks for; the host resizes its window to it when it changes.</summary>
    public int RequestedWindowWidth { get; set; } = 1280;

    public int RequestedWindowHeight { get; set; } = 720;

    /// <summary>Whether the game asks for the whole screen.</summary>
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Whether the sun casts shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Picture quality from 0 (fastest) to 2 (best); the host picks what each level means.</summary>
    public int Quality { get; set; } = 2;

    /// <summary>Brightness of the drawn picture, 1 as drawn; the host darkens or lightens the 3D view by it.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>
    /// Today's date where the player is, for dating high scores. The desktop host reads the machine's
    /// calendar; elsewhere (tests, headless tools) it stays a fixed day, so runs are repeatable.
    /// </summary>
    public Func<DateOnly> Today { get; set; } = () => new DateOnly(2027, 1, 1);

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
