using System.Numerics;
using Overrun.Engine.Input;

namespace Overrun.Desktop.InputScript;

/// <summary>
/// The complete input of one frame as the desktop gathered it (from the window, a script, or both):
/// what is held, and the motion and scrolling of this frame. Handed to the devices once per frame.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] MouseButtons = new bool[Enum.GetValues<MouseButton>().Length];
    public readonly bool[] PadButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    public readonly List<char> Typed = new();
    /// <summary>Buttons pressed and released again within this frame (a quick click or tap): up before and after, down in between.</summary>
    public readonly List<Control> Taps = new();
    public Vector2 MousePosition;
    /// <summary>The whole pointer motion of the frame (a locked cursor moves without changing the position).</summary>
    public Vector2 MouseDelta;
    public Vector2 Scroll;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;
    public bool PadConnected;

    /// <summary>Clears this frame's motion, scrolling, typing and taps; held buttons and sticks stay.</summary>
    public void BeginFrame()
    {
        MouseDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
        Typed.Clear();
        Taps.Clear();
    }

    /// <summary>Whether a button is held in this frame.</summary>
    public bool IsDown(Control control) => control.Kind switch
    {
        ControlKind.Key => Keys[control.Index],
        ControlKind.MouseButton => MouseButtons[control.Index],
        ControlKind.PadButton => PadButtons[control.Index],
        _ => false,
    };

    public void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
        other.Taps.Clear();
        other.Taps.AddRange(Taps);
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.Scroll = Scroll;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        other.PadConnected = PadConnected;
    }

    /// <summary>Feeds the devices with the changes from <paramref name="previous"/> to this frame.</summary>
    public void ApplyTo(InputDevices devices, InputFrame previous)
    {
        var keyboard = devices.Keyboard;
        for (int i = 1; i < Keys.Length; i++)
            if (Keys[i] != previous.Keys[i]) keyboard.Keys.Set(i, Keys[i]);
        for (int i = 0; i < Typed.Count; i++) keyboard.Type(Typed[i]);

        var mouse = devices.Mouse;
        for (int i = 0; i < MouseButtons.Length; i++)
            if (MouseButtons[i] != previous.MouseButtons[i]) mouse.Buttons.Set(i, MouseButtons[i]);
        if (MousePosition != previous.MousePosition)
        {
            // The frame's delta is the whole motion; moving the pointer already counts its part of it.
            mouse.MoveTo(MousePosition);
            mouse.AddMotion(MouseDelta - (MousePosition - previous.MousePosition));
        }
        else if (MouseDelta != Vector2.Zero) mouse.AddMotion(MouseDelta);
        if (Scroll != Vector2.Zero) mouse.AddScroll(Scroll);

        var pad = devices.Gamepad;
        pad.IsConnected = PadConnected;
        for (int i = 0; i < PadButtons.Length; i++)
            if (PadButtons[i] != previous.PadButtons[i]) pad.Buttons.Set(i, PadButtons[i]);
        pad.SetSticks(LeftStick, RightStick);
        pad.SetTriggers(LeftTrigger, RightTrigger);

        // A button up before and after this frame but tapped in it goes down and up again inside the frame.
        foreach (var tap in Taps)
        {
            if (IsDown(tap) || previous.IsDown(tap)) continue;
            var buttons = tap.Kind switch { ControlKind.Key => keyboard.Keys, ControlKind.MouseButton => mouse.Buttons, _ => pad.Buttons };
            buttons.Set(tap.Index, true);
            buttons.Set(tap.Index, false);
        }
    }
}
