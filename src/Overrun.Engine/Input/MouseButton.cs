/*
 * Numbers the buttons that index Mouse.Buttons, so values must stay contiguous from zero.
 */
namespace Overrun.Engine.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
