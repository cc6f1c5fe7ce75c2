/*
 * Translates between the engine's control paths and the small kind-and-index pair that input
 * scripts work with. TryParse lets the engine parse the path and then maps the result to a pair;
 * Path goes the other way. Kind decides how Index is read: as a key, mouse button or gamepad
 * button code, while TryParse sets it to 0 for the other kinds. Two paths that lead to the same
 * control therefore give equal values. Plain ControlKind is the script's own set of kinds; the
 * engine's type of the same name is reached through the alias.
 */
using Overrun.Engine.Input;
using EngineControlKind = Overrun.Engine.Input.ControlKind;

namespace Overrun.Desktop.InputScript;

/// <summary>
/// One control an input script can press or move, named by the engine's control paths
/// ("&lt;Keyboard&gt;/leftShift", "&lt;Gamepad&gt;/rightStick"); the script adds only which of the
/// devices' fields the control's value goes to.
/// </summary>
public readonly record struct Control(ControlKind Kind, int Index)
{
    /// <summary>
    /// The two triggers are neither buttons nor vectors: both this and IsVector are false for them,
    /// so code that branches on the two needs a third case for a single value.
    /// </summary>
    public bool IsButton => Kind is ControlKind.Key or ControlKind.MouseButton or ControlKind.PadButton;

    public bool IsVector => Kind is ControlKind.MousePosition or ControlKind.MouseDelta or ControlKind.MouseScroll or ControlKind.LeftStick or ControlKind.RightStick;

    /// <summary>
    /// Returns false both for a path the engine cannot parse and for a valid one that scripts do
    /// not support. The control is then just the default value, which does not itself mark a
    /// failure, so test the result first.
    /// </summary>
    public static bool TryParse(string path, out Control control)
    {
        control = default;
        if (!ControlPath.TryParse(path, out var c)) return false;
        // The part matters as much as the code. Sticks are accepted only whole, while the d-pad is
        // accepted by direction: its Up part becomes a PadButton with the DpadUp code, like any
        // other gamepad button. The mouse vectors ignore the part.
        Control? mapped = (c.Device, c.Kind, c.Code, c.Part) switch
        {
            (InputDeviceKind.Keyboard, EngineControlKind.Button, _, ControlPart.Whole) => new Control(ControlKind.Key, c.Code),
            (InputDeviceKind.Mouse, EngineControlKind.Button, _, ControlPart.Whole) => new Control(ControlKind.MouseButton, c.Code),
            (InputDeviceKind.Mouse, EngineControlKind.Vector2, InputControl.MousePosition, _) => new Control(ControlKind.MousePosition, 0),
            (InputDeviceKind.Mouse, EngineControlKind.Vector2, InputControl.MouseDelta, _) => new Control(ControlKind.MouseDelta, 0),
            (InputDeviceKind.Mouse, EngineControlKind.Vector2, InputControl.MouseScroll, _) => new Control(ControlKind.MouseScroll, 0),
            (InputDeviceKind.Gamepad, EngineControlKind.Vector2, InputControl.GamepadLeftStick, ControlPart.Whole) => new Control(ControlKind.LeftStick, 0),
            (InputDeviceKind.Gamepad, EngineControlKind.Vector2, InputControl.GamepadRightStick, ControlPart.Whole) => new Control(ControlKind.RightStick, 0),
            (InputDeviceKind.Gamepad, EngineControlKind.Axis, (int)GamepadButton.LeftTrigger, ControlPart.Whole) => new Control(ControlKind.LeftTrigger, 0),
            (InputDeviceKind.Gamepad, EngineControlKind.Axis, (int)GamepadButton.RightTrigger, ControlPart.Whole) => new Control(ControlKind.RightTrigger, 0),
            (InputDeviceKind.Gamepad, EngineControlKind.Button, InputControl.GamepadDpad, ControlPart.Up) => new Control(ControlKind.PadButton, (int)GamepadButton.DpadUp),
            (InputDeviceKind.Gamepad, EngineControlKind.Button, InputControl.GamepadDpad, ControlPart.Down) => new Control(ControlKind.PadButton, (int)GamepadButton.DpadDown),
            (InputDeviceKind.Gamepad, EngineControlKind.Button, InputControl.GamepadDpad, ControlPart.Left) => new Control(ControlKind.PadButton, (int)GamepadButton.DpadLeft),
            (InputDeviceKind.Gamepad, EngineControlKind.Button, InputControl.GamepadDpad, ControlPart.Right) => new Control(ControlKind.PadButton, (int)GamepadButton.DpadRight),
            (InputDeviceKind.Gamepad, EngineControlKind.Button, _, ControlPart.Whole) => new Control(ControlKind.PadButton, c.Code),
            _ => null, // axes and directions of sticks are not script controls
        };
        if (mapped is not { } m) return false;
        control = m;
        return true;
    }

    /// <summary>
    /// Casts Index back to the enum that Kind implies and lets the engine write the path, so the
    /// text may differ from the one that was parsed. The last arm serves RightTrigger but also
    /// catches every kind not listed, so a new kind needs its own arm here or it would be written
    /// as the right trigger.
    /// </summary>
    public string Path => Kind switch
    {
        ControlKind.Key => ControlPath.ForKey((Key)Index),
        ControlKind.MouseButton => ControlPath.ForMouseButton((MouseButton)Index),
        ControlKind.PadButton => ControlPath.ForGamepadButton((GamepadButton)Index),
        ControlKind.MousePosition => ControlPath.Format(new InputControl(InputDeviceKind.Mouse, EngineControlKind.Vector2, InputControl.MousePosition)),
        ControlKind.MouseDelta => ControlPath.Format(new InputControl(InputDeviceKind.Mouse, EngineControlKind.Vector2, InputControl.MouseDelta)),
        ControlKind.MouseScroll => ControlPath.Format(new InputControl(InputDeviceKind.Mouse, EngineControlKind.Vector2, InputControl.MouseScroll)),
        ControlKind.LeftStick => ControlPath.Format(new InputControl(InputDeviceKind.Gamepad, EngineControlKind.Vector2, InputControl.GamepadLeftStick)),
        ControlKind.RightStick => ControlPath.Format(new InputControl(InputDeviceKind.Gamepad, EngineControlKind.Vector2, InputControl.GamepadRightStick)),
        ControlKind.LeftTrigger => ControlPath.ForGamepadButton(GamepadButton.LeftTrigger),
        _ => ControlPath.ForGamepadButton(GamepadButton.RightTrigger),
    };
}
