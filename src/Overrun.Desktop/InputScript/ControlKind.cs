namespace Overrun.Desktop.InputScript;

/// <summary>What a control path of an input script names.</summary>
public enum ControlKind
{
    Key,
    MouseButton,
    MousePosition,
    MouseDelta,
    MouseScroll,
    PadButton,
    LeftStick,
    RightStick,
    LeftTrigger,
    RightTrigger,
}
