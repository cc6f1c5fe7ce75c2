using System.Diagnostics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Net.Client;

namespace Overrun.Desktop;

/// <summary>
/// Runs the game without a window on the headless host: a fixed frame time, input only from a
/// script. Offline it steps its frames as fast as it can; while connected to a room server it keeps
/// them to real time, one frame every frame time, so that what it sends on a clock (object
/// streams) goes at the rate a windowed game sends it and the server keeps it connected.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(HeadlessHost host, InputPipeline input, LaunchOptions options)
    {
        if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
        var engine = host.Engine;
        var devices = engine.Module<InputDevices>();
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(() => clock.Elapsed.TotalSeconds, seconds => Thread.Sleep(TimeSpan.FromSeconds(seconds)));
        long frames = 0;
        while (!engine.Platform.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            input.Next(engine.Time.FrameCount + 1, null, engine.Platform.ScreenHeight, devices);
            host.Step();
            frames++;
            pacer.FrameDone(IsOnline(engine), host.DeltaTime);
        }
        return 0;
    }

    /// <summary>Whether the game is connected to a room server or on its way there.</summary>
    private static bool IsOnline(GameEngine engine) =>
        engine.FindModule<NetworkClientModule>() is { } network && network.Client.State != ClientState.Disconnected;
}
