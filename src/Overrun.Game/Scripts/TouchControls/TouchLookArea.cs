using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.TouchControls;

/// <summary>
/// Turns a drag on the look area into look motion: each frame the finger's movement since the
/// previous frame, times <see cref="sensitivity"/>, is added to the mouse's touch motion, which the
/// LookAround action reads through its "&lt;Mouse&gt;/delta" binding in the next frame.
/// </summary>
public class TouchLookArea : Component
{
    /// <summary>Look motion in pixels per pixel of finger movement.</summary>
    public float sensitivity = 1f;

    private bool held;
    private int pointerId;
    private Vector2 last;

    protected override void OnUpdate()
    {
        if (!held) return;
        var mouse = Engine.Module<InputDevices>().Mouse;
        var motion = mouse.Position - last;
        last = mouse.Position;
        if (motion != Vector2.Zero) mouse.AddTouchMotion(motion * sensitivity);
    }

    protected override void OnDisable() => held = false;

    protected override void OnPointerDown(PointerEvent pointer) => PointerDown(pointer);

    protected override void OnPointerUp(PointerEvent pointer) => PointerUp(pointer);

    public void PointerDown(PointerEvent pointer)
    {
        if (held) return;
        held = true;
        pointerId = pointer.PointerId;
        last = pointer.Position;
    }

    public void PointerUp(PointerEvent pointer)
    {
        if (pointer.PointerId == pointerId) held = false;
    }
}
