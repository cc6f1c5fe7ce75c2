namespace Overrun.Engine.Input;

/// <summary>Which part of a 2D control a path names: all of it, one axis, or one direction (0 to 1).</summary>
public enum ControlPart
{
    Whole,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
}
