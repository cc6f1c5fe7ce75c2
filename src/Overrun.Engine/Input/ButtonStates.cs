namespace Overrun.Engine.Input;

/// <summary>
/// Pressed state of a set of buttons with this frame's edges. Presses and releases arrive as events
/// between frames and are applied at the start of the next frame, so a press and release inside one
/// frame still counts as pressed in that frame.
/// </summary>
public sealed class ButtonStates
{
    private readonly bool[] down;
    private readonly bool[] pressedThisFrame;
    private readonly bool[] releasedThisFrame;
    private readonly List<(int Button, bool Down)> pending = new();

    public ButtonStates(int count)
    {
        down = new bool[count];
        pressedThisFrame = new bool[count];
        releasedThisFrame = new bool[count];
    }

    public bool IsDown(int button) => (uint)button < (uint)down.Length && down[button];

    public bool WasPressedThisFrame(int button) => (uint)button < (uint)down.Length && pressedThisFrame[button];

    public bool WasReleasedThisFrame(int button) => (uint)button < (uint)down.Length && releasedThisFrame[button];

    /// <summary>Whether any button went down in this frame.</summary>
    public bool AnyPressedThisFrame { get; private set; }

    /// <summary>Queues a change for the next frame (hosts and tests call this between frames).</summary>
    public void Set(int button, bool isDown)
    {
        if ((uint)button < (uint)down.Length) pending.Add((button, isDown));
    }

    /// <summary>Releases every button at the next frame (focus lost, device gone).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < down.Length; i++)
            if (down[i]) pending.Add((i, false));
    }

    internal void BeginFrame()
    {
        Array.Clear(pressedThisFrame);
        Array.Clear(releasedThisFrame);
        AnyPressedThisFrame = false;
        foreach (var (button, isDown) in pending)
        {
            if (isDown == down[button]) continue;
            down[button] = isDown;
            if (isDown) pressedThisFrame[button] = AnyPressedThisFrame = true;
            else releasedThisFrame[button] = true;
        }
        pending.Clear();
    }
}
