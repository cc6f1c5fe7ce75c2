/*
 * Turns a run's input into script text, one line for each change, in the format InputScriptFile
 * parses and ScriptPlayer replays. Record compares the frame it gets with a private copy of the
 * previous one, writes the differences through the Line helpers, then refreshes that copy. It
 * should be called once per frame with rising frame numbers, and Dispose closes the file.
 */
using System.Numerics;
using Overrun.Engine.Input;

namespace Overrun.Desktop.InputScript;

/// <summary>
/// Writes the input of each frame as script lines: button presses and releases, stick, trigger and
/// pointer changes, and every frame's motion and scrolling. Playing the file back gives the same input.
/// </summary>
public sealed class ScriptRecorder : IDisposable
{
    private readonly TextWriter writer;
    /// <summary>
    /// Starts with everything up and at zero, so whatever is already held in the first recorded
    /// frame gets a line.
    /// </summary>
    private readonly InputFrame last = new();

    public ScriptRecorder(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Replaces an existing file at this path.
        writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        writer.WriteLine("# Overrun input script: frame, control, value");
    }

    public void Record(long frame, InputFrame input)
    {
        for (int i = 1; i < input.Keys.Length; i++)
            if (input.Keys[i] != last.Keys[i]) Line(frame, new Control(ControlKind.Key, i), input.Keys[i]);
        for (int i = 0; i < input.MouseButtons.Length; i++)
            if (input.MouseButtons[i] != last.MouseButtons[i]) Line(frame, new Control(ControlKind.MouseButton, i), input.MouseButtons[i]);
        for (int i = 0; i < input.PadButtons.Length; i++)
        {
            if (i is (int)GamepadButton.LeftTrigger or (int)GamepadButton.RightTrigger) continue; // follows the analog trigger
            if (input.PadButtons[i] != last.PadButtons[i]) Line(frame, new Control(ControlKind.PadButton, i), input.PadButtons[i]);
        }
        if (input.MousePosition != last.MousePosition) Line(frame, new Control(ControlKind.MousePosition, 0), input.MousePosition);
        // Motion and scrolling belong to one frame, so they are compared with zero and not with
        // the last frame: a delta of 3,0 in two frames running needs two lines.
        if (input.MouseDelta != Vector2.Zero) Line(frame, new Control(ControlKind.MouseDelta, 0), input.MouseDelta);
        if (input.Scroll != Vector2.Zero) Line(frame, new Control(ControlKind.MouseScroll, 0), input.Scroll);
        if (input.LeftStick != last.LeftStick) Line(frame, new Control(ControlKind.LeftStick, 0), input.LeftStick);
        if (input.RightStick != last.RightStick) Line(frame, new Control(ControlKind.RightStick, 0), input.RightStick);
        if (input.LeftTrigger != last.LeftTrigger) Line(frame, new Control(ControlKind.LeftTrigger, 0), new Vector2(input.LeftTrigger, 0));
        if (input.RightTrigger != last.RightTrigger) Line(frame, new Control(ControlKind.RightTrigger, 0), new Vector2(input.RightTrigger, 0));
        foreach (var tap in input.Taps)
        {
            if (input.IsDown(tap) || last.IsDown(tap)) continue;
            // Down and up under the same frame number are what ScriptPlayer.Apply turns back into
            // a tap.
            Line(frame, tap, true);
            Line(frame, tap, false);
        }
        // Must come after the comparisons, which would otherwise find no change.
        input.CopyTo(last);
    }

    public void Dispose() => writer.Dispose();

    private void Line(long frame, Control control, bool down) => Line(frame, control, new Vector2(down ? 1 : 0, 0));

    private void Line(long frame, Control control, Vector2 value) => writer.WriteLine(InputScriptFile.FormatLine(frame, control, value));
}
