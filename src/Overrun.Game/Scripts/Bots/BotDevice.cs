using System.Numerics;
using Overrun.Engine.Input;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// The hands of a bot: the sticks and buttons it holds, written into the engine's devices at the
/// start of every frame through the controls a player would use (the d-pad walks, mouse motion
/// looks, the keys fire, aim, reload, jump and run). Nothing else of a bot touches the soldier: its
/// input actions read this device exactly as they read a person's.
/// </summary>
public sealed class BotDevice : IInputFeed
{
    /// <summary>Walking direction, x right and y forward, each −1 to 1.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Degrees to turn in the next frame: x to the right, y downward. It is used up by that frame.</summary>
    public Vector2 Turn { get; set; }

    public bool Fire { get; set; }
    public bool Aim { get; set; }
    public bool Reload { get; set; }
    public bool Jump { get; set; }
    public bool Run { get; set; }
    /// <summary>The key that revives a downed team mate in co-op, held as long as the revive takes.</summary>
    public bool Use { get; set; }

    /// <summary>Everything let go: no walking, turning or button held.</summary>
    public void Release()
    {
        Move = Vector2.Zero;
        Turn = Vector2.Zero;
        Fire = Aim = Reload = Jump = Run = Use = false;
    }

    public void Feed(InputDevices devices)
    {
        devices.Gamepad.SetDpad(Move);
        // The look action turns a pixel of mouse motion into MouseLookScale degrees; motion up (y > 0) looks up.
        if (Turn != Vector2.Zero) devices.Mouse.AddMotion(new Vector2(Turn.X, -Turn.Y) / MobileControls.MouseLookScale);
        Turn = Vector2.Zero;
        Hold(devices.Keyboard, Key.F, Fire);
        Hold(devices.Keyboard, Key.Q, Aim);
        Hold(devices.Keyboard, Key.R, Reload);
        Hold(devices.Keyboard, Key.Space, Jump);
        Hold(devices.Keyboard, Key.LeftShift, Run);
        Hold(devices.Keyboard, Key.E, Use);
    }

    private static void Hold(Keyboard keyboard, Key key, bool down)
    {
        if (keyboard.IsDown(key) == down) return;
        if (down) keyboard.Press(key);
        else keyboard.Release(key);
    }
}
