using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.TouchControls;

/// <summary>
/// Turns a drag on the move pad into a stick deflection and feeds it to the gamepad's analogue
/// d-pad, which the Move action reads through its d-pad composite (analogue mode, so half a drag
/// is half a step). The deflection is the finger's offset from where it touched down, divided by
/// <see cref="movementRange"/> and kept within the unit circle.
/// </summary>
public class TouchStick : Component
{
    /// <summary>Drag distance in pixels that gives full deflection.</summary>
    public float movementRange = 75f;

    /// <summary>Optional knob that follows the finger within the range; the pad's <c>MoveGamePad</c> puts it back on release.</summary>
    public RectTransform? knob;

    private bool held;
    private int pointerId;
    private Vector2 origin;

    /// <summary>The current deflection, each axis −1 to 1.</summary>
    public Vector2 Value { get; private set; }

    protected override void OnUpdate()
    {
        if (held) Drag(Engine.Module<InputDevices>().Mouse.Position);
    }

    // A stick hidden or removed mid-drag must not leave the character walking.
    protected override void OnDisable()
    {
        if (held) Release();
    }

    protected override void OnPointerDown(PointerEvent pointer) => PointerDown(pointer);

    protected override void OnPointerUp(PointerEvent pointer) => PointerUp(pointer);

    public void PointerDown(PointerEvent pointer)
    {
        if (held) return;
        held = true;
        pointerId = pointer.PointerId;
        origin = pointer.Position;
        Drag(pointer.Position);
    }

    public void PointerUp(PointerEvent pointer)
    {
        if (held && pointer.PointerId == pointerId) Release();
    }

    private void Drag(Vector2 finger)
    {
        var offset = finger - origin;
        float length = offset.Length();
        if (length > movementRange && length > 0f) offset *= movementRange / length;
        Value = movementRange > 0f ? offset / movementRange : Vector2.Zero;
        Engine.Module<InputDevices>().Gamepad.SetDpad(Value);
        if (knob is not null) knob.Transform.Position = new Vector3(origin + offset, 0f);
    }

    private void Release()
    {
        held = false;
        Value = Vector2.Zero;
        Engine.Module<InputDevices>().Gamepad.SetDpad(Vector2.Zero);
    }
}
