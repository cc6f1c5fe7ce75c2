using Overrun.Engine.Input;

namespace Overrun.Desktop.InputScript;

/// <summary>Plays a parsed script into the frame's input: each event at its frame; held buttons and sticks stay until changed.</summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptEvent> events;
    private readonly List<Control> pressedThisFrame = new();
    private int next;

    public ScriptPlayer(List<ScriptEvent> events) => this.events = events;

    public bool IsFinished => next >= events.Count;

    /// <summary>
    /// Applies every event due by <paramref name="frame"/> (1 for the first frame). A button that
    /// goes down and up again among them is a tap: pressed and released inside this frame.
    /// </summary>
    public void Apply(long frame, InputFrame input)
    {
        pressedThisFrame.Clear();
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            if (e.Control.IsButton)
            {
                bool down = e.Value.X != 0;
                if (down && !input.IsDown(e.Control)) pressedThisFrame.Add(e.Control);
                else if (!down && pressedThisFrame.Remove(e.Control)) input.Taps.Add(e.Control);
            }
            Set(input, e.Control, e.Value);
        }
    }

    public static void Set(InputFrame input, Control control, System.Numerics.Vector2 value)
    {
        bool down = value.X != 0;
        switch (control.Kind)
        {
            case ControlKind.Key: input.Keys[control.Index] = down; break;
            case ControlKind.MouseButton: input.MouseButtons[control.Index] = down; break;
            case ControlKind.PadButton: input.PadButtons[control.Index] = down; input.PadConnected = true; break;
            case ControlKind.MousePosition: input.MousePosition = value; break;
            case ControlKind.MouseDelta: input.MouseDelta += value; break;
            case ControlKind.MouseScroll: input.Scroll += value; break;
            case ControlKind.LeftStick: input.LeftStick = value; input.PadConnected = true; break;
            case ControlKind.RightStick: input.RightStick = value; input.PadConnected = true; break;
            case ControlKind.LeftTrigger:
                input.LeftTrigger = value.X;
                input.PadButtons[(int)GamepadButton.LeftTrigger] = value.X > 0.5f;
                input.PadConnected = true;
                break;
            case ControlKind.RightTrigger:
                input.RightTrigger = value.X;
                input.PadButtons[(int)GamepadButton.RightTrigger] = value.X > 0.5f;
                input.PadConnected = true;
                break;
        }
    }
}
