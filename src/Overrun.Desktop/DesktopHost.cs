using System.Diagnostics;
using Overrun.Desktop.Audio;
using Overrun.Desktop.Rendering;
using Overrun.Desktop.UI;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Scripts.Menu;
using Raylib_cs;

namespace Overrun.Desktop;

/// <summary>
/// The game in a window: reads the devices, runs a frame, plays its sounds, draws the scene and the
/// interface, and acts on the platform requests (cursor, quit). F11 or Alt+Enter toggles
/// fullscreen, F2 the debug view, F3 the performance overlay.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>Longest frame time handed to the engine; a stall (window drag, breakpoint) must not leap the game ahead.</summary>
    private const double MaxFrameSeconds = 0.1;

    private readonly GameEngine engine;
    private readonly LaunchOptions options;
    private readonly InputPipeline input;
    private CursorLockMode appliedLock = CursorLockMode.None;
    private (int, int) appliedWindowSize;
    private bool appliedVSync;
    private bool appliedVisible = true;

    private readonly MonitorWatch monitorWatch = new();
    private bool appliedFullscreen;

    private const int SettleFrames = 2;
    private int settleFrames;

    public DesktopHost(GameEngine engine, LaunchOptions options, InputPipeline input)
    {
        this.engine = engine;
        this.options = options;
        this.input = input;
    }

    /// <summary>Whether a display server is there to open a window on (opening one without it kills the process).</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(engine.Platform.RequestedWindowWidth, engine.Platform.RequestedWindowHeight, "Overrun");
        appliedWindowSize = (engine.Platform.RequestedWindowWidth, engine.Platform.RequestedWindowHeight);
        appliedVSync = options.VSync;
        engine.Platform.VSync &= options.VSync;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 3;
        }
        Raylib.SetWindowMinSize(Platform.MinWindowWidth, Platform.MinWindowHeight);
        ReadMonitor();
        var (fitWidth, fitHeight) = FitMonitor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (fitWidth != Raylib.GetScreenWidth() || fitHeight != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fitWidth, fitHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        SystemClipboard.Connect(engine);
        using var audio = new AudioPlayer(engine.Log);
        var renderer = new SceneRenderer(engine.Log, options.Shadows) { Batching = options.Batching, StaticShadows = options.StaticShadows };
        var overlay = new PerformanceOverlay();
        using var window = new RaylibInput();
        var devices = engine.Module<InputDevices>();
        var stats = new FrameStats();
        Scene? statsScene = null;
        long frames = 0;
        long last = Stopwatch.GetTimestamp();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long now = Stopwatch.GetTimestamp();
                double measured = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                last = now;
                float dt = options.FixedDeltaTime ? options.DeltaTime : (float)Math.Min(measured, MaxFrameSeconds);

                int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
                engine.Platform.ScreenWidth = width;
                engine.Platform.ScreenHeight = height;
                if (monitorWatch.Due(frames, Raylib.IsWindowResized() || engine.Platform.Fullscreen != appliedFullscreen)) ReadMonitor();
                appliedFullscreen = engine.Platform.Fullscreen;

                SettleMouse();
                input.Next(engine.Time.FrameCount + 1, window, height, devices);
                long engineBefore = GC.GetAllocatedBytesForCurrentThread();
                engine.RunFrame(dt);
                long engineBytes = GC.GetAllocatedBytesForCurrentThread() - engineBefore;
                frames++;
                HandleHostKeys(devices.Keyboard, renderer, overlay);
                ApplyDisplay(renderer);
                ApplyCursor(window);
                ApplyRumble(devices.Gamepad);
                audio.Play(engine);

                bool lastFrame = engine.Platform.QuitRequested || options.Frames is { } limit && frames >= limit;
                Raylib.BeginDrawing();
                renderer.Draw(engine, width, height);
                DrawBrightness(width, height);
                UiRenderer.Draw(engine);
                overlay.Draw(width, height);
                if (lastFrame && options.Screenshot is { } path) SaveScreenshot(path);
                Raylib.EndDrawing();

                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (!ReferenceEquals(engine.Scenes.Active, statsScene))
                {
                    statsScene = engine.Scenes.Active;
                    stats.NewScene(frames);
                }
                overlay.Update(measured, renderer.CpuSeconds, renderer.DrawCalls, allocated, engine);
                stats.Add(frames, measured, renderer.CpuSeconds, renderer.ThreadSeconds, renderer.DrawCalls, renderer.Vertices, renderer.ShadowVertices, renderer.ShadowMapRedrawn, allocated, engineBytes);
                if (lastFrame) break;
            }
        }
        finally
        {
            if (options.Stats) Console.WriteLine(stats.Summary(renderer.StaticChunkCount));
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The window's own keys, read from the engine's keyboard so that input scripts can press them too.</summary>
    private void HandleHostKeys(Keyboard keys, SceneRenderer renderer, PerformanceOverlay overlay)
    {
        var platform = engine.Platform;
        bool alt = keys.IsDown(Key.LeftAlt) || keys.IsDown(Key.RightAlt);
        if (keys.WasPressedThisFrame(Key.F11) || alt && keys.WasPressedThisFrame(Key.Enter))
        {
            platform.Fullscreen = !platform.Fullscreen;
            // The key and the options' fullscreen box are one setting: the box shows it and the next start keeps it.
            new GameSettings(engine.Preferences).Fullscreen = platform.Fullscreen;
        }
        if (keys.WasPressedThisFrame(Key.F2)) renderer.DebugView = !renderer.DebugView;
        if (keys.WasPressedThisFrame(Key.F3)) overlay.Visible = !overlay.Visible;
    }

    /// <summary>Carries the game's display settings (window size, fullscreen, vertical sync, shadows) to the window when they change.</summary>
    private void ApplyDisplay(SceneRenderer renderer)
    {
        var platform = engine.Platform;
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Borderless fullscreen at the desktop's resolution: the exclusive mode switches the monitor to
        // whatever video mode is nearest the window size, which on X11 can be 640×480.
        if (platform.Fullscreen != borderless) Raylib.ToggleBorderlessWindowed();
        var size = (platform.RequestedWindowWidth, platform.RequestedWindowHeight);
        if (size != appliedWindowSize)
        {
            appliedWindowSize = size;
            var (w, h) = FitMonitor(size.Item1, size.Item2);
            if (!platform.Fullscreen && w >= Platform.MinWindowWidth && h >= Platform.MinWindowHeight) Raylib.SetWindowSize(w, h);
        }
        if (platform.VSync != appliedVSync)
        {
            appliedVSync = platform.VSync;
            if (appliedVSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        renderer.ShadowsEnabled = options.Shadows && platform.Shadows && platform.Quality > 0;
    }

    private void ReadMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        engine.Platform.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        engine.Platform.MonitorHeight = Raylib.GetMonitorHeight(monitor);
    }

    /// <summary>A window size no larger than the monitor: a bigger window would push the picture and the menus off the screen.</summary>
    private (int Width, int Height) FitMonitor(int width, int height)
    {
        var platform = engine.Platform;
        if (platform.MonitorWidth <= 0 || platform.MonitorHeight <= 0) return (width, height);
        return (Math.Min(width, platform.MonitorWidth), Math.Min(height, platform.MonitorHeight));
    }

    /// <summary>
    /// Locking the cursor moves the pointer to the window's middle, in events that come a frame or
    /// two later: that jump is no motion of the player's. Taken as one, it
    /// turned the view as a game opened in a window smaller than the screen (by the pointer's distance
    /// from the window's middle). For those frames the pointer is taken to stay where it went.
    /// </summary>
    private void SettleMouse()
    {
        if (settleFrames == 0) return;
        settleFrames--;
        var p = Raylib.GetMousePosition();
        Raylib.SetMousePosition((int)p.X, (int)p.Y);
    }

    private void ApplyCursor(RaylibInput window)
    {
        var platform = engine.Platform;
        // With touch controls the mouse is the finger: it must stay free to press the controls.
        var wanted = platform.TouchControls ? CursorLockMode.None : platform.CursorLock;
        if (wanted != appliedLock)
        {
            bool freed = appliedLock == CursorLockMode.Locked;
            appliedLock = wanted;
            // A locked cursor is hidden and reports only motion; confinement keeps the pointer in the window, which the library does only when locked.
            if (appliedLock == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            if (freed && appliedLock != CursorLockMode.Locked) window.PointerFreed();
            // Only a lock's jump is settled: a freed pointer is read where it really is, never put back where the library last saw it.
            if (appliedLock == CursorLockMode.Locked) settleFrames = SettleFrames;
            appliedVisible = appliedLock != CursorLockMode.Locked;
        }
        bool visible = (platform.CursorVisible || platform.TouchControls) && appliedLock != CursorLockMode.Locked;
        if (visible != appliedVisible)
        {
            appliedVisible = visible;
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    /// <summary>Passes the game's rumble to the first gamepad; without one (or without motors) nothing happens.</summary>
    private static void ApplyRumble(Gamepad pad)
    {
        if (pad.TakeRumble() is not { } rumble || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, rumble.Low, rumble.High, rumble.Seconds);
    }

    /// <summary>The brightness option over the 3D view (the interface stays as drawn): a dark veil below 1, a light wash above.</summary>
    private void DrawBrightness(int width, int height)
    {
        float brightness = engine.Platform.Brightness;
        if (MathF.Abs(brightness - 1f) < 0.01f) return;
        if (brightness < 1f)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, (int)MathF.Round((1f - brightness) * 255f)));
            return;
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        int lift = (int)MathF.Round(Math.Clamp(brightness - 1f, 0f, 1f) * 0.5f * 255f);
        Raylib.DrawRectangle(0, 0, width, height, new Color(lift, lift, lift, 255));
        Raylib.EndBlendMode();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Cannot save the screenshot \"{path}\": {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved) engine.Log.Error($"Cannot save the screenshot \"{path}\".");
        engine.Log.Flush();
    }
}
