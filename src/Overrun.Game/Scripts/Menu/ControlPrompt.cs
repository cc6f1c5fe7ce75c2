using Overrun.Engine.Input;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// How a prompt names the control of an action for the device the player uses: a key's name
/// ("R", "Left Shift") for the keyboard and mouse, the button's mark ("(X)", "RT") for a gamepad.
/// Gamepad buttons are named by the common layout: south (A), east (B), west (X), north (Y).
/// </summary>
public static class ControlPrompt
{
    /// <summary>The control of <paramref name="action"/> on <paramref name="device"/>'s side, or "" when it has none there.</summary>
    public static string For(InputAction action, InputDeviceKind device)
    {
        bool gamepad = device == InputDeviceKind.Gamepad;
        foreach (var binding in action.Bindings)
        {
            if (binding.IsComposite) continue;
            string path = binding.EffectivePath;
            if (path.StartsWith("<Gamepad>", StringComparison.OrdinalIgnoreCase) == gamepad)
                return gamepad ? Glyph(path) : KeyRebinder.Describe(path);
        }
        return "";
    }

    /// <summary>The mark of a gamepad control path.</summary>
    public static string Glyph(string path)
    {
        if (!ControlPath.TryParse(path, out var control) || control.Device != InputDeviceKind.Gamepad) return KeyRebinder.Describe(path);
        if (control.Code == InputControl.GamepadDpad) return control.Part switch
        {
            ControlPart.Up => "D-pad ▲",
            ControlPart.Down => "D-pad ▼",
            ControlPart.Left => "D-pad ◀",
            ControlPart.Right => "D-pad ▶",
            _ => "D-pad",
        };
        return control.Code switch
        {
            (int)GamepadButton.South => "(A)",
            (int)GamepadButton.East => "(B)",
            (int)GamepadButton.West => "(X)",
            (int)GamepadButton.North => "(Y)",
            (int)GamepadButton.LeftShoulder => "LB",
            (int)GamepadButton.RightShoulder => "RB",
            (int)GamepadButton.LeftTrigger => "LT",
            (int)GamepadButton.RightTrigger => "RT",
            (int)GamepadButton.Start => "Start",
            (int)GamepadButton.Select => "Select",
            (int)GamepadButton.LeftStickPress or InputControl.GamepadLeftStick => "LS",
            (int)GamepadButton.RightStickPress or InputControl.GamepadRightStick => "RS",
            _ => KeyRebinder.Describe(path),
        };
    }
}
