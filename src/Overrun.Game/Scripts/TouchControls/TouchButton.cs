using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.TouchControls;

/// <summary>
/// An on-screen button that holds a keyboard key while touched, so the action bound to that key
/// (jump, fire, aim, reload, crouch, run) sees an ordinary press and release.
/// </summary>
public class TouchButton : Component
{
    /// <summary>The key pressed while the button is touched.</summary>
    public Key key = Key.None;

    private bool held;
    private int pointerId;

    public bool IsHeld => held;

    // A button hidden mid-press must not leave its key held.
    protected override void OnDisable()
    {
        if (held) Release();
    }

    protected override void OnPointerDown(PointerEvent pointer) => PointerDown(pointer);

    protected override void OnPointerUp(PointerEvent pointer) => PointerUp(pointer);

    public void PointerDown(PointerEvent pointer)
    {
        if (held || key == Key.None) return;
        held = true;
        pointerId = pointer.PointerId;
        Engine.Module<InputDevices>().Keyboard.Press(key);
    }

    public void PointerUp(PointerEvent pointer)
    {
        if (held && pointer.PointerId == pointerId) Release();
    }

    private void Release()
    {
        held = false;
        Engine.Module<InputDevices>().Keyboard.Release(key);
    }
}
