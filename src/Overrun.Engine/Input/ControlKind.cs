namespace Overrun.Engine.Input;

/// <summary>What a control reports: a button (0 or 1, fractional for analogue d-pad parts), an axis, or a 2D vector.</summary>
public enum ControlKind
{
    Button,
    Axis,
    Vector2,
}
