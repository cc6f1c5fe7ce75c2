namespace Overrun.Engine.Input;

/// <summary>The keyboard as the engine sees it in the current frame. Hosts feed it; tests press keys on it directly.</summary>
public sealed class Keyboard
{
    private readonly List<char> pendingText = new();
    private readonly List<char> typedText = new();

    public ButtonStates Keys { get; } = new(Enum.GetValues<Key>().Length);

    public bool IsDown(Key key) => Keys.IsDown((int)key);

    public bool WasPressedThisFrame(Key key) => Keys.WasPressedThisFrame((int)key);

    public bool WasReleasedThisFrame(Key key) => Keys.WasReleasedThisFrame((int)key);

    /// <summary>Characters typed during the last frame, in order (for text fields).</summary>
    public IReadOnlyList<char> TypedText => typedText;

    public void Press(Key key) => Keys.Set((int)key, true);

    public void Release(Key key) => Keys.Set((int)key, false);

    public void Type(char c) => pendingText.Add(c);

    public void Type(string text) => pendingText.AddRange(text);

    internal void BeginFrame()
    {
        Keys.BeginFrame();
        typedText.Clear();
        typedText.AddRange(pendingText);
        pendingText.Clear();
    }
}
