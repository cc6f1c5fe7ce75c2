using System.Numerics;

namespace Overrun.Engine.Input;

/// <summary>The first gamepad in the current frame: buttons, d-pad, sticks (each axis −1 to 1, y up) and triggers (0 to 1).</summary>
public sealed class Gamepad
{
    private Vector2 pendingLeft, pendingRight;
    private float pendingLeftTrigger, pendingRightTrigger;
    private Vector2 pendingDpad;

    public ButtonStates Buttons { get; } = new(Enum.GetValues<GamepadButton>().Length);

    public bool IsConnected { get; set; }

    /// <summary>Whether a button went down or a stick or trigger was pushed past half way in this frame.</summary>
    public bool WasUsedThisFrame =>
        Buttons.AnyPressedThisFrame || LeftStick.LengthSquared() > 0.25f || RightStick.LengthSquared() > 0.25f || LeftTrigger > 0.5f || RightTrigger > 0.5f;

    /// <summary>The rumble asked for and not yet handed to the device: motor strengths 0 to 1 and how long, in seconds.</summary>
    public (float Low, float High, float Seconds)? PendingRumble { get; private set; }

    /// <summary>Asks the pad to rumble; the host passes it on where the pad has motors and does nothing elsewhere.</summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (!(seconds > 0f)) return;
        PendingRumble = (Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), seconds);
    }

    /// <summary>The host takes the rumble asked for since it last looked.</summary>
    public (float Low, float High, float Seconds)? TakeRumble()
    {
        var rumble = PendingRumble;
        PendingRumble = null;
        return rumble;
    }

    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    /// <summary>
    /// Analogue d-pad deflection (each axis −1 to 1, y up) set by on-screen controls, so a touch stick
    /// can press the d-pad directions partly. It adds to the d-pad buttons; see <see cref="DpadValue"/>.
    /// </summary>
    public Vector2 DpadDeflection { get; private set; }

    /// <summary>The d-pad as one vector: x = right − left, y = up − down, from <see cref="DpadValue"/>.</summary>
    public Vector2 Dpad => new(DpadValue(GamepadButton.DpadRight) - DpadValue(GamepadButton.DpadLeft),
        DpadValue(GamepadButton.DpadUp) - DpadValue(GamepadButton.DpadDown));

    public bool IsDown(GamepadButton button) => Buttons.IsDown((int)button);

    public bool WasPressedThisFrame(GamepadButton button) => Buttons.WasPressedThisFrame((int)button);

    public void Press(GamepadButton button) => Buttons.Set((int)button, true);

    public void Release(GamepadButton button) => Buttons.Set((int)button, false);

    /// <summary>
    /// How far a d-pad direction is pressed, 0 to 1: 1 while its button is down (or was pressed this
    /// frame), otherwise the matching part of <see cref="DpadDeflection"/>. Other buttons give 0.
    /// </summary>
    public float DpadValue(GamepadButton direction)
    {
        float analogue = direction switch
        {
            GamepadButton.DpadUp => DpadDeflection.Y,
            GamepadButton.DpadDown => -DpadDeflection.Y,
            GamepadButton.DpadLeft => -DpadDeflection.X,
            GamepadButton.DpadRight => DpadDeflection.X,
            _ => float.NaN,
        };
        if (float.IsNaN(analogue)) return 0f;
        if (IsDown(direction) || WasPressedThisFrame(direction)) return 1f;
        return Math.Max(analogue, 0f);
    }

    /// <summary>Sets the analogue d-pad deflection from the next frame on; it stays until set again.</summary>
    public void SetDpad(Vector2 deflection) => pendingDpad = Vector2.Clamp(deflection, -Vector2.One, Vector2.One);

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
        DpadDeflection = pendingDpad;
    }
}
