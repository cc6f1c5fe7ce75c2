using System.Numerics;

namespace Overrun.Engine.Input;

/// <summary>
/// One control of a device, as a control path names it. <see cref="Code"/> is the
/// <see cref="Key"/>, <see cref="MouseButton"/> or <see cref="GamepadButton"/> for buttons and one of
/// the constants below for the 2D controls. Build one with <see cref="ControlPath.Parse"/>.
/// </summary>
public readonly record struct InputControl(InputDeviceKind Device, ControlKind Kind, int Code, ControlPart Part = ControlPart.Whole)
{
    public const int MouseDelta = 100;
    public const int MousePosition = 101;
    public const int MouseScroll = 102;
    public const int GamepadLeftStick = 100;
    public const int GamepadRightStick = 101;
    public const int GamepadDpad = 102;

    /// <summary>The control path, e.g. "&lt;Gamepad&gt;/dpad/up".</summary>
    public string Path => ControlPath.Format(this);

    public override string ToString() => Path;

    /// <summary>The control's value as one number: a button or axis as it stands, a 2D control's length.</summary>
    public float ReadFloat(InputDevices devices) =>
        Kind == ControlKind.Vector2 ? ReadVector2(devices).Length() : ReadScalar(devices);

    /// <summary>The control's value as a vector: a 2D control as it stands, a button or axis as (value, 0).</summary>
    public Vector2 ReadVector2(InputDevices devices)
    {
        if (Kind != ControlKind.Vector2) return new Vector2(ReadScalar(devices), 0f);
        return ReadWholeVector(devices);
    }

    private float ReadScalar(InputDevices devices)
    {
        if (Part != ControlPart.Whole)
        {
            if (Device == InputDeviceKind.Gamepad && Code == GamepadDpad)
            {
                var gamepad = devices.Gamepad;
                return Part switch
                {
                    ControlPart.Up => gamepad.DpadValue(GamepadButton.DpadUp),
                    ControlPart.Down => gamepad.DpadValue(GamepadButton.DpadDown),
                    ControlPart.Left => gamepad.DpadValue(GamepadButton.DpadLeft),
                    ControlPart.Right => gamepad.DpadValue(GamepadButton.DpadRight),
                    ControlPart.X => gamepad.Dpad.X,
                    _ => gamepad.Dpad.Y,
                };
            }
            var v = ReadWholeVector(devices);
            return Part switch
            {
                ControlPart.X => v.X,
                ControlPart.Y => v.Y,
                ControlPart.Up => Math.Max(v.Y, 0f),
                ControlPart.Down => Math.Max(-v.Y, 0f),
                ControlPart.Left => Math.Max(-v.X, 0f),
                _ => Math.Max(v.X, 0f),
            };
        }
        switch (Device)
        {
            case InputDeviceKind.Keyboard:
                return Held(devices.Keyboard.Keys, Code);
            case InputDeviceKind.Mouse:
                return devices.PointerIsFinger ? 0f : Held(devices.Mouse.Buttons, Code);
            default:
                var pad = devices.Gamepad;
                if (Code == (int)GamepadButton.LeftTrigger) return Math.Max(pad.LeftTrigger, Held(pad.Buttons, Code));
                if (Code == (int)GamepadButton.RightTrigger) return Math.Max(pad.RightTrigger, Held(pad.Buttons, Code));
                return Held(pad.Buttons, Code);
        }
    }

    private Vector2 ReadWholeVector(InputDevices devices)
    {
        if (Device == InputDeviceKind.Mouse)
        {
            var mouse = devices.Mouse;
            return Code switch
            {
                MouseDelta => devices.PointerIsFinger ? mouse.TouchDelta : mouse.Delta + mouse.TouchDelta,
                MousePosition => mouse.Position,
                _ => mouse.Scroll,
            };
        }
        var gamepad = devices.Gamepad;
        return Code switch
        {
            GamepadLeftStick => gamepad.LeftStick,
            GamepadRightStick => gamepad.RightStick,
            _ => gamepad.Dpad,
        };
    }

    // A press and release inside one frame still counts as held for that frame, so a quick tap is never lost.
    private static float Held(ButtonStates states, int button) =>
        states.IsDown(button) || states.WasPressedThisFrame(button) ? 1f : 0f;
}
