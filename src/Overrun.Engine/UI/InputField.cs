using Overrun.Engine.Input;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A one-line text entry. A click gives it the keyboard focus; typed characters go in at the caret;
/// Backspace and Delete remove, the arrows, Home and End move the caret; Ctrl+V (or Shift+Insert)
/// pastes the clipboard's text at the caret; Enter submits and gives up the focus, Escape gives it
/// up without submitting, as does a click elsewhere.
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    private const double BlinkPeriod = 1.0;

    private int maxLength;
    private Key heldKey;
    private double heldSince;
    private double lastRepeat;
    private double caretResetTime;

    public InputField()
    {
        NormalColor = UiStyle.Field;
        HoverColor = UiStyle.FieldHover;
        PressedColor = UiStyle.FieldHover;
        DisabledColor = UiStyle.Disabled;
        TextBlock.RichText = false;
        PlaceholderBlock.RichText = false;
        PlaceholderBlock.Color = UiStyle.TextDim;
    }

    /// <summary>The entered text with its settings, for drawing (never rich text).</summary>
    public TextBlock TextBlock { get; } = new();

    /// <summary>The hint shown while the text is empty.</summary>
    public TextBlock PlaceholderBlock { get; } = new();

    /// <summary>The text; setting it from code keeps at most <see cref="MaxLength"/> characters and raises <see cref="ValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => TextBlock.Text;
        set
        {
            string old = TextBlock.Text;
            SetTextWithoutNotify(value);
            if (!string.Equals(old, TextBlock.Text, StringComparison.Ordinal)) Raise(ValueChanged, TextBlock.Text);
        }
    }

    public string Placeholder
    {
        get => PlaceholderBlock.Text;
        set => PlaceholderBlock.Text = value;
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int MaxLength
    {
        get => maxLength;
        set
        {
            maxLength = Math.Max(0, value);
            if (maxLength > 0 && Text.Length > maxLength) Text = Text[..maxLength];
        }
    }

    public float FontSize
    {
        get => TextBlock.FontSize;
        set { TextBlock.FontSize = value; PlaceholderBlock.FontSize = value; }
    }

    public Color TextColor
    {
        get => TextBlock.Color;
        set => TextBlock.Color = value;
    }

    /// <summary>The text's area inside the field, in screen pixels: the field less its side padding.</summary>
    public UiRect GetTextRect()
    {
        var rect = Rect.GetWorldRect();
        float pad = MathF.Min(UiStyle.Padding * CanvasScale, rect.Width / 2);
        return new UiRect(rect.Min + new System.Numerics.Vector2(pad, 0), rect.Size - new System.Numerics.Vector2(2 * pad, 0));
    }

    /// <summary>How far the text is shifted left, in pixels, so that the caret stays in view of a long text.</summary>
    public float GetScroll()
    {
        float caretX = TextMeasure.Width(Text.AsSpan(0, CaretIndex), TextBlock.PixelSize(CanvasScale), TextBlock.Bold);
        return MathF.Max(0f, caretX - GetTextRect().Width + 2f);
    }

    /// <summary>The caret's distance in pixels from the left edge of <see cref="GetTextRect"/>, scrolling included.</summary>
    public float GetCaretX() =>
        TextMeasure.Width(Text.AsSpan(0, CaretIndex), TextBlock.PixelSize(CanvasScale), TextBlock.Bold) - GetScroll();

    /// <summary>The caret index nearest to a screen x position.</summary>
    public int CaretIndexAt(float screenX)
    {
        float x = screenX - GetTextRect().X + GetScroll();
        float px = TextBlock.PixelSize(CanvasScale);
        string text = Text;
        float left = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            float right = TextMeasure.Width(text.AsSpan(0, i + 1), px, TextBlock.Bold);
            if (x < (left + right) / 2) return i;
            left = right;
        }
        return text.Length;
    }

    /// <summary>Caret position: the number of characters before it.</summary>
    public int CaretIndex { get; private set; }

    /// <summary>Whether the field has the keyboard focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Whether the blinking caret is shown this frame (on real time, so it blinks while the game is paused).</summary>
    public bool CaretVisible => IsFocused && (Engine.Time.UnscaledTime - caretResetTime) % BlinkPeriod < BlinkPeriod / 2;

    /// <summary>The text changed, by typing or from code.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Enter was pressed in the field.</summary>
    public event Action<string>? Submitted;

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        if (maxLength > 0 && value.Length > maxLength) value = value[..maxLength];
        TextBlock.Text = value;
        CaretIndex = Math.Clamp(CaretIndex, 0, value.Length);
    }

    /// <summary>Gives the field the keyboard focus, with the caret at the end.</summary>
    public void Focus()
    {
        if (Interactable && IsActiveAndEnabled) Engine.Module<UIEventSystem>().SetFocus(this);
    }

    public void Unfocus()
    {
        if (IsFocused) Engine.Module<UIEventSystem>().SetFocus(null);
    }

    internal override void PointerPressed(System.Numerics.Vector2 position)
    {
        if (IsFocused) MoveCaret(CaretIndexAt(position.X));
    }

    /// <summary>Enter takes the keyboard's typing; a gamepad's button brings up the on-screen keyboard.</summary>
    internal override void Submit(bool fromGamepad)
    {
        if (fromGamepad) OnScreenKeyboard.Open(this);
        else Focus();
    }

    internal void CaretToEnd() => MoveCaret(Text.Length);

    /// <summary>Typing from the on-screen keyboard: the text goes in at the caret as if typed.</summary>
    internal void Type(string text)
    {
        string before = Text;
        InsertText(text);
        if (!string.Equals(before, Text, StringComparison.Ordinal)) Raise(ValueChanged, Text);
    }

    /// <summary>The on-screen keyboard's backspace.</summary>
    internal void DeleteBack()
    {
        if (CaretIndex == 0) return;
        TextBlock.Text = Text.Remove(CaretIndex - 1, 1);
        MoveCaret(CaretIndex - 1);
        Raise(ValueChanged, Text);
    }

    /// <summary>The on-screen keyboard's Done: the text is submitted as Enter would.</summary>
    internal void SubmitText()
    {
        Unfocus();
        Raise(Submitted, Text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Engine.FindModule<UIEventSystem>()?.SetFocus(null);
    }

    internal void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        heldKey = Key.None;
        if (focused) CaretIndex = Text.Length;
        caretResetTime = Engine.Time.UnscaledTime;
    }

    /// <summary>Applies this frame's keyboard to the text; returns false when the field gave up the focus.</summary>
    internal bool HandleKeyboard(Keyboard keyboard)
    {
        if (keyboard.WasPressedThisFrame(Key.Enter) || keyboard.WasPressedThisFrame(Key.NumpadEnter))
        {
            string submitted = Text;
            Unfocus();
            Raise(Submitted, submitted);
            return false;
        }
        if (keyboard.WasPressedThisFrame(Key.Escape))
        {
            Unfocus();
            return false;
        }

        string before = Text;
        var typed = keyboard.TypedText;
        for (int i = 0; i < typed.Count; i++)
            if (!char.IsControl(typed[i])) Insert(typed[i]);
        bool ctrl = keyboard.IsDown(Key.LeftCtrl) || keyboard.IsDown(Key.RightCtrl);
        bool shift = keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift);
        if (ctrl && keyboard.WasPressedThisFrame(Key.V) || shift && keyboard.WasPressedThisFrame(Key.Insert))
            InsertText(Engine.Module<Clipboard>().Text);

        double now = Engine.Time.UnscaledTime;
        EditKey(keyboard, Key.Backspace, now);
        EditKey(keyboard, Key.Delete, now);
        EditKey(keyboard, Key.LeftArrow, now);
        EditKey(keyboard, Key.RightArrow, now);
        if (keyboard.WasPressedThisFrame(Key.Home)) MoveCaret(0);
        if (keyboard.WasPressedThisFrame(Key.End)) MoveCaret(Text.Length);

        if (!string.Equals(before, Text, StringComparison.Ordinal)) Raise(ValueChanged, Text);
        return true;
    }

    /// <summary>Acts on a key when it goes down and, while it is held, repeatedly after a delay.</summary>
    private void EditKey(Keyboard keyboard, Key key, double now)
    {
        bool act = false;
        if (keyboard.WasPressedThisFrame(key))
        {
            heldKey = key;
            heldSince = now;
            lastRepeat = now;
            act = true;
        }
        else if (heldKey == key && keyboard.IsDown(key))
        {
            if (now - heldSince >= RepeatDelay && now - lastRepeat >= RepeatInterval)
            {
                lastRepeat = now;
                act = true;
            }
        }
        else if (heldKey == key) heldKey = Key.None;
        if (!act) return;

        string text = Text;
        switch (key)
        {
            case Key.Backspace when CaretIndex > 0:
                TextBlock.Text = text.Remove(CaretIndex - 1, 1);
                MoveCaret(CaretIndex - 1);
                break;
            case Key.Delete when CaretIndex < text.Length:
                TextBlock.Text = text.Remove(CaretIndex, 1);
                MoveCaret(CaretIndex);
                break;
            case Key.LeftArrow:
                MoveCaret(CaretIndex - 1);
                break;
            case Key.RightArrow:
                MoveCaret(CaretIndex + 1);
                break;
        }
    }

    /// <summary>
    /// Inserts a text at the caret as typing would: a line break or tab inside it becomes a space
    /// (line breaks at its end are dropped), other control characters are dropped, and what goes
    /// past <see cref="MaxLength"/> is left out.
    /// </summary>
    internal void InsertText(string text)
    {
        string current = Text;
        int room = maxLength > 0 ? Math.Max(0, maxLength - current.Length) : int.MaxValue;
        var clean = new System.Text.StringBuilder();
        char previous = '\0';
        foreach (char c in text.AsSpan().TrimEnd("\r\n"))
        {
            if (clean.Length >= room) break;
            bool secondHalfOfBreak = c == '\n' && previous == '\r'; // a Windows line break is one break
            previous = c;
            if (secondHalfOfBreak) continue;
            if (c is '\n' or '\r' or '\t') clean.Append(' ');
            else if (!char.IsControl(c)) clean.Append(c);
        }
        if (clean.Length == 0) return;
        TextBlock.Text = current.Insert(CaretIndex, clean.ToString());
        MoveCaret(CaretIndex + clean.Length);
    }

    private void Insert(char c)
    {
        string text = Text;
        if (maxLength > 0 && text.Length >= maxLength) return;
        TextBlock.Text = text.Insert(CaretIndex, c.ToString());
        MoveCaret(CaretIndex + 1);
    }

    private void MoveCaret(int index)
    {
        CaretIndex = Math.Clamp(index, 0, Text.Length);
        caretResetTime = Engine.Time.UnscaledTime;
    }
}
