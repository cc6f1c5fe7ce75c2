using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts;

/// <summary>
/// The on-screen move pad area. A touch puts the knob under the finger, lifting the finger puts it
/// back at the pad's own position, so the pad floats to wherever the thumb lands. It only places the
/// knob; the drag reaches the Move action through the pad's <c>TouchStick</c>. Assumes a screen-space
/// overlay canvas, where world positions are screen pixels.
/// </summary>
public class MoveGamePad : Component
{
    /// <summary>The knob, a child of the pad area.</summary>
    public RectTransform childRectTransform = null!;

    protected override void OnPointerDown(PointerEvent pointer) => PointerDown(pointer);

    protected override void OnPointerUp(PointerEvent pointer) => PointerUp(pointer);

    /// <summary>Puts the knob's world position at the pointer's screen position (z 0).</summary>
    public void PointerDown(PointerEvent eventData) =>
        childRectTransform.Transform.Position = new Vector3(eventData.Position.X, eventData.Position.Y, 0f);

    /// <summary>Puts the knob back at the pad area's own world position.</summary>
    public void PointerUp(PointerEvent eventData) => childRectTransform.Transform.Position = Transform.Position;
}
