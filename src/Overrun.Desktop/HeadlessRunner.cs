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
    /// <summary>
    /// Steps <paramref name="hosts"/> (several bots of one process, each its own client) one after
    /// the other every frame until each has quit; the input script goes to the first.
    /// </summary>
    public static int Run(IReadOnlyList<HeadlessHost> hosts, InputPipeline input, LaunchOptions options)
    {
        if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
        var first = hosts[0];
        var devices = first.Engine.Module<InputDevices>();
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(() => clock.Elapsed.TotalSeconds, seconds => Thread.Sleep(TimeSpan.FromSeconds(seconds)));
        long frames = 0;
        while (hosts.Any(h => !h.Engine.Platform.QuitRequested) && (options.Frames is not { } limit || frames < limit))
        {
            input.Next(first.Engine.Time.FrameCount + 1, null, first.Engine.Platform.ScreenHeight, devices);
            bool online = false;
            foreach (var host in hosts)
            {
                if (host.Engine.Platform.QuitRequested) continue;
                host.Step();
                online |= IsOnline(host.Engine);
            }
            frames++;
            pacer.FrameDone(online, first.DeltaTime);
        }
        return 0;
    }

    /// <summary>Whether the game is connected to a room server or on its way there.</summary>
    private static bool IsOnline(GameEngine engine) =>
        engine.FindModule<NetworkClientModule>() is { } network && network.Client.State != ClientState.Disconnected;
}
