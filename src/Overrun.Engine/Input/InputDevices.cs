using Overrun.Engine.Core;

namespace Overrun.Engine.Input;

/// <summary>
/// The devices every input reader shares. The host (or a test) feeds them between frames; the
/// changes take effect at the very start of the next frame, before anything reads them.
/// </summary>
public sealed class InputDevices : EngineModule
{
    public Keyboard Keyboard { get; } = new();
    public Mouse Mouse { get; } = new();
    public Gamepad Gamepad { get; } = new();

    /// <summary>
    /// True while the mouse pointer stands for a finger (touch controls on the desktop): its position
    /// and buttons still reach the user interface, but bound controls ignore the mouse's own buttons
    /// and motion, so touching an on-screen control does not also fire or look. The input system keeps
    /// this equal to the platform's touch-controls flag.
    /// </summary>
    public bool PointerIsFinger { get; set; }

    /// <summary>
    /// The device the player touched last: a key pressed, the mouse moved, clicked or scrolled, or a
    /// gamepad button pressed or a stick or trigger pushed past half way. Prompts show that device's
    /// controls, and the menus show their focus while it is the keyboard or a gamepad.
    /// </summary>
    public InputDeviceKind LastUsed { get; set; } = InputDeviceKind.Keyboard;

    /// <summary>Raised after the devices took this frame's state, before any component runs.</summary>
    public event Action? Updated;

    private readonly List<IInputFeed> feeds = new();

    /// <summary>Lets <paramref name="feed"/> write its state into the devices at the start of every frame.</summary>
    public void AddFeed(IInputFeed feed)
    {
        if (!feeds.Contains(feed)) feeds.Add(feed);
    }

    public void RemoveFeed(IInputFeed feed) => feeds.Remove(feed);

    protected internal override void OnFrameStart()
    {
        for (int i = 0; i < feeds.Count; i++) feeds[i].Feed(this);
        Keyboard.BeginFrame();
        Mouse.BeginFrame();
        Gamepad.BeginFrame();
        if (Mouse.Delta != System.Numerics.Vector2.Zero || Mouse.Scroll != System.Numerics.Vector2.Zero || Mouse.Buttons.AnyPressedThisFrame) LastUsed = InputDeviceKind.Mouse;
        if (Keyboard.Keys.AnyPressedThisFrame || Keyboard.TypedText.Count > 0) LastUsed = InputDeviceKind.Keyboard;
        if (Gamepad.WasUsedThisFrame) LastUsed = InputDeviceKind.Gamepad;
        Updated?.Invoke();
    }
}
