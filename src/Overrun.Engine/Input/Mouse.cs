using System.Numerics;

namespace Overrun.Engine.Input;

/// <summary>
/// The mouse in the current frame: its position in screen pixels (origin at the bottom-left, y up),
/// its motion since the previous frame, its wheel and its buttons.
/// </summary>
public sealed class Mouse
{
    private Vector2 pendingPosition;
    private Vector2 pendingDelta;
    private Vector2 pendingScroll;
    private Vector2 pendingTouchDelta;

    public ButtonStates Buttons { get; } = new(Enum.GetValues<MouseButton>().Length);

    public Vector2 Position { get; private set; }

    /// <summary>Motion in pixels since the previous frame (x right, y up).</summary>
    public Vector2 Delta { get; private set; }

    public Vector2 Scroll { get; private set; }

    /// <summary>
    /// Motion in pixels that on-screen look controls added during the previous frame. Bound mouse
    /// motion ("&lt;Mouse&gt;/delta") is this plus <see cref="Delta"/>, or this alone while the pointer
    /// stands for a finger (<see cref="InputDevices.PointerIsFinger"/>).
    /// </summary>
    public Vector2 TouchDelta { get; private set; }

    public bool IsDown(MouseButton button) => Buttons.IsDown((int)button);

    public bool WasPressedThisFrame(MouseButton button) => Buttons.WasPressedThisFrame((int)button);

    public bool WasReleasedThisFrame(MouseButton button) => Buttons.WasReleasedThisFrame((int)button);

    public void Press(MouseButton button) => Buttons.Set((int)button, true);

    public void Release(MouseButton button) => Buttons.Set((int)button, false);

    /// <summary>Moves the pointer to a screen position; the motion adds to the frame's delta.</summary>
    public void MoveTo(Vector2 position)
    {
        pendingDelta += position - pendingPosition;
        pendingPosition = position;
    }

    /// <summary>Adds motion without moving the pointer (a locked cursor reports only motion).</summary>
    public void AddMotion(Vector2 delta) => pendingDelta += delta;

    /// <summary>Adds look motion from an on-screen control; it reaches bound mouse motion in the next frame.</summary>
    public void AddTouchMotion(Vector2 delta) => pendingTouchDelta += delta;

    public void AddScroll(Vector2 scroll) => pendingScroll += scroll;

    internal void BeginFrame()
    {
        Buttons.BeginFrame();
        Position = pendingPosition;
        Delta = pendingDelta;
        Scroll = pendingScroll;
        pendingDelta = Vector2.Zero;
        pendingScroll = Vector2.Zero;
        TouchDelta = pendingTouchDelta;
        pendingTouchDelta = Vector2.Zero;
    }
}
