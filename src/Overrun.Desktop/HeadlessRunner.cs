using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Desktop;

/// <summary>Runs the game without a window on the headless host: a fixed frame time, input only from a script.</summary>
internal static class HeadlessRunner
{
    public static int Run(HeadlessHost host, InputPipeline input, LaunchOptions options)
    {
        if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
        var engine = host.Engine;
        var devices = engine.Module<InputDevices>();
        long frames = 0;
        while (!engine.Platform.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            input.Next(engine.Time.FrameCount + 1, null, engine.Platform.ScreenHeight, devices);
            host.Step();
            frames++;
        }
        return 0;
    }
}
