using System.Numerics;

namespace Overrun.Engine.Input;

/// <summary>The first gamepad in the current frame: buttons, d-pad, sticks (each axis −1 to 1, y up) and triggers (0 to 1).</summary>
public sealed class Gamepad
{
    private Vector2 pendingLeft, pendingRight;
    private float pendingLeftTrigger, pendingRightTrigger;

    public ButtonStates Buttons { get; } = new(Enum.GetValues<GamepadButton>().Length);

    public bool IsConnected { get; set; }

    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    public bool IsDown(GamepadButton button) => Buttons.IsDown((int)button);

    public bool WasPressedThisFrame(GamepadButton button) => Buttons.WasPressedThisFrame((int)button);

    public void Press(GamepadButton button) => Buttons.Set((int)button, true);

    public void Release(GamepadButton button) => Buttons.Set((int)button, false);

    public void SetSticks(Vector2 left, Vector2 right)
    {
        pendingLeft = Vector2.Clamp(left, -Vector2.One, Vector2.One);
        pendingRight = Vector2.Clamp(right, -Vector2.One, Vector2.One);
    }

    public void SetTriggers(float left, float right)
    {
        pendingLeftTrigger = Math.Clamp(left, 0f, 1f);
        pendingRightTrigger = Math.Clamp(right, 0f, 1f);
    }

    internal void BeginFrame()
    {
        Buttons.BeginFrame();
        LeftStick = pendingLeft;
        RightStick = pendingRight;
        LeftTrigger = pendingLeftTrigger;
        RightTrigger = pendingRightTrigger;
    }
}
