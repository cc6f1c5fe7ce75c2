using System.Numerics;
using Overrun.Desktop.InputScript;
using Overrun.Engine.Input;
using Raylib_cs;
using GamepadButton = Overrun.Engine.Input.GamepadButton;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Overrun.Desktop;

/// <summary>Reads the window's keyboard, mouse and first gamepad into an <see cref="InputFrame"/>.</summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly RlKey[] keyOf = new RlKey[Enum.GetValues<Key>().Length];
    private readonly bool[] tapped;
    private readonly Dictionary<RlKey, Key> keyFrom = new();
    private readonly X11ButtonEvents? buttonEvents = X11ButtonEvents.TryOpen();
    private readonly bool[] buttonsBefore = new bool[Enum.GetValues<Engine.Input.MouseButton>().Length];
    private readonly bool[] buttonsTapped = new bool[Enum.GetValues<Engine.Input.MouseButton>().Length];
    private int resyncFrames;

    /// <summary>Frames after a freed cursor in which the pointer is taken from the display server (the library needs a moment to see its own move).</summary>
    private const int ResyncFrames = 3;

    public RaylibInput()
    {
        tapped = new bool[keyOf.Length];
        foreach (var key in Enum.GetValues<Key>())
        {
            var rl = Map(key);
            keyOf[(int)key] = rl;
            // Keys without a counterpart all map to Null, so they are kept out of the reverse
            // table, where they would overwrite one another.
            if (rl != RlKey.Null) keyFrom[rl] = key;
        }
    }

    /// <summary>
    /// The cursor was just freed from its lock: the library moved the pointer (to the window's middle)
    /// without noticing, and would go on reporting where it was before the lock until the mouse moves.
    /// The next frames take the pointer from the display server instead, so what the interface shows
    /// under the cursor is what is under it.
    /// </summary>
    public void PointerFreed() => resyncFrames = ResyncFrames;

    /// <summary>Fills <paramref name="frame"/> from the window; <paramref name="screenHeight"/> turns the pointer to a bottom-left origin.</summary>
    public void Capture(InputFrame frame, int screenHeight)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            buttonEvents?.Read(listening: false, buttonsBefore, buttonsBefore, buttonsTapped);
            // Keys released while another window had the focus never arrive: let go of everything.
            Array.Clear(frame.Keys);
            Array.Clear(frame.MouseButtons);
            Array.Clear(frame.PadButtons);
            while (Raylib.GetKeyPressed() != 0) { }
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        // A press and release inside one frame only shows in the key queue: hold such keys for this frame.
        Array.Clear(tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (keyFrom.TryGetValue((RlKey)k, out var key)) tapped[(int)key] = true;
        for (int i = 1; i < keyOf.Length; i++)
            frame.Keys[i] = tapped[i] || Raylib.IsKeyDown(keyOf[i]);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && !char.IsControl((char)c)) frame.Typed.Add((char)c);

        if (resyncFrames > 0)
        {
            resyncFrames--;
            ResyncPointer();
        }
        Vector2 p = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(p.X, screenHeight - p.Y);
        Vector2 d = Raylib.GetMouseDelta();
        frame.MouseDelta += new Vector2(d.X, -d.Y);
        frame.Scroll += Raylib.GetMouseWheelMoveV();
        frame.MouseButtons.CopyTo(buttonsBefore, 0);
        frame.MouseButtons[(int)Engine.Input.MouseButton.Left] = Raylib.IsMouseButtonDown(RlMouse.Left);
        frame.MouseButtons[(int)Engine.Input.MouseButton.Right] = Raylib.IsMouseButtonDown(RlMouse.Right);
        frame.MouseButtons[(int)Engine.Input.MouseButton.Middle] = Raylib.IsMouseButtonDown(RlMouse.Middle);
        // A press and release inside one frame never shows in the held state: the display's own events tell it.
        if (buttonEvents is not null)
        {
            buttonEvents.Read(listening: Raylib.IsCursorOnScreen(), buttonsBefore, frame.MouseButtons, buttonsTapped);
            for (int i = 0; i < buttonsTapped.Length; i++)
                if (buttonsTapped[i]) frame.Taps.Add(new Control(InputScript.ControlKind.MouseButton, i));
        }

        frame.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!frame.PadConnected) return;
        Pad(frame, GamepadButton.South, RlPad.RightFaceDown);
        Pad(frame, GamepadButton.East, RlPad.RightFaceRight);
        Pad(frame, GamepadButton.West, RlPad.RightFaceLeft);
        Pad(frame, GamepadButton.North, RlPad.RightFaceUp);
        Pad(frame, GamepadButton.LeftShoulder, RlPad.LeftTrigger1);
        Pad(frame, GamepadButton.RightShoulder, RlPad.RightTrigger1);
        Pad(frame, GamepadButton.Start, RlPad.MiddleRight);
        Pad(frame, GamepadButton.Select, RlPad.MiddleLeft);
        Pad(frame, GamepadButton.LeftStickPress, RlPad.LeftThumb);
        Pad(frame, GamepadButton.RightStickPress, RlPad.RightThumb);
        Pad(frame, GamepadButton.DpadUp, RlPad.LeftFaceUp);
        Pad(frame, GamepadButton.DpadDown, RlPad.LeftFaceDown);
        Pad(frame, GamepadButton.DpadLeft, RlPad.LeftFaceLeft);
        Pad(frame, GamepadButton.DpadRight, RlPad.LeftFaceRight);
        frame.LeftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY, 0.15f);
        // The look stick's dead zone is the player's option; this one only stops a resting stick's drift.
        frame.RightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY, 0.05f);
        // Triggers rest at −1 and travel to 1.
        frame.LeftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        frame.RightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        frame.PadButtons[(int)GamepadButton.LeftTrigger] = frame.LeftTrigger > 0.5f;
        frame.PadButtons[(int)GamepadButton.RightTrigger] = frame.RightTrigger > 0.5f;
    }

    public void Dispose() => buttonEvents?.Dispose();

    /// <summary>Tells the library where the display server has the pointer, when it is over the window.</summary>
    private void ResyncPointer()
    {
        if (buttonEvents is null || !buttonEvents.TryQueryPointer(out int rootX, out int rootY)) return;
        var window = Raylib.GetWindowPosition();
        int x = rootX - (int)window.X, y = rootY - (int)window.Y;
        if (x < 0 || y < 0 || x >= Raylib.GetScreenWidth() || y >= Raylib.GetScreenHeight()) return;
        if (Raylib.GetMousePosition() != new Vector2(x, y)) Raylib.SetMousePosition(x, y);
    }

    private static void Pad(InputFrame frame, GamepadButton button, RlPad rl) => frame.PadButtons[(int)button] = Raylib.IsGamepadButtonDown(0, rl);

    private static Vector2 Stick(GamepadAxis x, GamepadAxis y, float deadZone)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < deadZone ? Vector2.Zero : v; // against drifting sticks
    }

    /// <summary>
    /// The first four arms map whole ranges by offset, so Key.C becomes RlKey.A + 2. This holds
    /// only while the members of each range stay consecutive and in the same order in both enums. A
    /// key added to the engine needs an arm here, or it falls through to Null and the constructor
    /// leaves it out of keyFrom.
    /// </summary>
    private static RlKey Map(Key key) => key switch
    {
        >= Key.A and <= Key.Z => RlKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => RlKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => RlKey.F1 + (key - Key.F1),
        >= Key.Numpad0 and <= Key.Numpad9 => RlKey.Kp0 + (key - Key.Numpad0),
        Key.Space => RlKey.Space,
        Key.Enter => RlKey.Enter,
        Key.Escape => RlKey.Escape,
        Key.Tab => RlKey.Tab,
        Key.Backspace => RlKey.Backspace,
        Key.Delete => RlKey.Delete,
        Key.Insert => RlKey.Insert,
        Key.Home => RlKey.Home,
        Key.End => RlKey.End,
        Key.PageUp => RlKey.PageUp,
        Key.PageDown => RlKey.PageDown,
        Key.LeftShift => RlKey.LeftShift,
        Key.RightShift => RlKey.RightShift,
        Key.LeftCtrl => RlKey.LeftControl,
        Key.RightCtrl => RlKey.RightControl,
        Key.LeftAlt => RlKey.LeftAlt,
        Key.RightAlt => RlKey.RightAlt,
        Key.UpArrow => RlKey.Up,
        Key.DownArrow => RlKey.Down,
        Key.LeftArrow => RlKey.Left,
        Key.RightArrow => RlKey.Right,
        Key.Minus => RlKey.Minus,
        Key.Equals => RlKey.Equal,
        Key.LeftBracket => RlKey.LeftBracket,
        Key.RightBracket => RlKey.RightBracket,
        Key.Semicolon => RlKey.Semicolon,
        Key.Quote => RlKey.Apostrophe,
        Key.Comma => RlKey.Comma,
        Key.Period => RlKey.Period,
        Key.Slash => RlKey.Slash,
        Key.Backslash => RlKey.Backslash,
        Key.Backquote => RlKey.Grave,
        Key.CapsLock => RlKey.CapsLock,
        Key.NumpadEnter => RlKey.KpEnter,
        Key.NumpadPlus => RlKey.KpAdd,
        Key.NumpadMinus => RlKey.KpSubtract,
        Key.NumpadMultiply => RlKey.KpMultiply,
        Key.NumpadDivide => RlKey.KpDivide,
        Key.NumpadPeriod => RlKey.KpDecimal,
        _ => RlKey.Null,
    };
}
