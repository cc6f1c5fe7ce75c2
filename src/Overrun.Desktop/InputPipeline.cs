using Overrun.Desktop.InputScript;
using Overrun.Engine.Input;

namespace Overrun.Desktop;

/// <summary>
/// Gathers one frame of input — from the window, or from a script being replayed — writes it to
/// the recording if there is one, and hands the changes to the engine's devices.
/// </summary>
internal sealed class InputPipeline : IDisposable
{
    private readonly InputFrame current = new();
    private readonly InputFrame previous = new();
    private readonly ScriptPlayer? player;
    private readonly ScriptRecorder? recorder;

    public InputPipeline(ScriptPlayer? player, ScriptRecorder? recorder)
    {
        this.player = player;
        this.recorder = recorder;
    }

    public bool IsReplaying => player is not null;

    /// <summary>Builds the input of frame <paramref name="frame"/> (1 for the first) and feeds <paramref name="devices"/>.</summary>
    public void Next(long frame, RaylibInput? window, int screenHeight, InputDevices devices)
    {
        current.CopyTo(previous);
        current.BeginFrame();
        // A replay is the whole input: the real devices are not mixed in, so it runs the same every time.
        if (player is not null) player.Apply(frame, current);
        else window?.Capture(current, screenHeight);
        recorder?.Record(frame, current);
        current.ApplyTo(devices, previous);
    }

    public void Dispose() => recorder?.Dispose();
}
