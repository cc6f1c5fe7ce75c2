namespace Overrun.Engine.Input;

/// <summary>The kinds of device a control path can name ("&lt;Keyboard&gt;", "&lt;Mouse&gt;", "&lt;Gamepad&gt;").</summary>
public enum InputDeviceKind
{
    Keyboard,
    Mouse,
    Gamepad,
}
