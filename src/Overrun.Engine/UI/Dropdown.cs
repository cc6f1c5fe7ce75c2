using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A choice among option texts. A click opens the list of options under the control (above it when
/// there is no room below); picking one sets <see cref="Value"/> and closes the list, a click
/// anywhere else closes it. The open list is drawn and hit above every canvas.
/// </summary>
public sealed class Dropdown : Selectable
{
    private readonly List<string> options = new();
    private readonly List<TextBlock> optionBlocks = new();
    private int value;

    public Dropdown()
    {
        NormalColor = UiStyle.Field;
        HoverColor = UiStyle.FieldHover;
        PressedColor = UiStyle.FieldHover;
        Caption.RichText = false;
        Caption.Align = TextAlign.Left;
    }

    /// <summary>The shown option's text with its settings, for drawing.</summary>
    public TextBlock Caption { get; } = new();

    public IReadOnlyList<string> Options => options;

    /// <summary>Index of the chosen option; kept within the options. A change raises <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => value;
        set
        {
            int clamped = Clamp(value);
            if (clamped == this.value) return;
            this.value = clamped;
            RefreshCaption();
            Raise(ValueChanged, clamped);
        }
    }

    /// <summary>Whether the option list is open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Index of the option under the pointer while the list is open, or −1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    public float FontSize
    {
        get => Caption.FontSize;
        set
        {
            Caption.FontSize = value;
            foreach (var block in optionBlocks) block.FontSize = value;
        }
    }

    /// <summary>The chosen option changed; the argument is its index.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>Replaces the options; the value is kept if still valid, else clamped (without an event).</summary>
    public void SetOptions(IEnumerable<string> texts)
    {
        options.Clear();
        options.AddRange(texts);
        optionBlocks.Clear();
        foreach (var text in options)
            optionBlocks.Add(new TextBlock { Text = text, RichText = false, FontSize = Caption.FontSize, Align = TextAlign.Left });
        value = Clamp(value);
        RefreshCaption();
        if (IsOpen && options.Count == 0) Close();
    }

    public void SetValueWithoutNotify(int index)
    {
        value = Clamp(index);
        RefreshCaption();
    }

    /// <summary>The text block of option <paramref name="index"/>, for drawing the open list.</summary>
    public TextBlock OptionBlock(int index) => optionBlocks[index];

    public void Open()
    {
        if (IsOpen || !Interactable || !IsActiveAndEnabled || options.Count == 0) return;
        IsOpen = true;
        HoveredOption = -1;
        Engine.Module<UIEventSystem>().SetOpenDropdown(this);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        HoveredOption = -1;
        Engine.FindModule<UIEventSystem>()?.SetOpenDropdown(null);
    }

    /// <summary>The open list in screen pixels: one row per option, each as high as the control.</summary>
    public UiRect GetListRect()
    {
        var rect = Rect.GetWorldRect();
        float height = rect.Height * options.Count;
        float below = rect.Y - height;
        float y = below >= 0f || rect.Max.Y + height > Engine.Platform.ScreenHeight ? below : rect.Max.Y;
        return new UiRect(new Vector2(rect.X, y), new Vector2(rect.Width, height));
    }

    /// <summary>Row <paramref name="index"/> of the open list in screen pixels (row 0 at the top).</summary>
    public UiRect GetOptionRect(int index)
    {
        var list = GetListRect();
        float rowHeight = options.Count > 0 ? list.Height / options.Count : 0f;
        return new UiRect(new Vector2(list.X, list.Max.Y - rowHeight * (index + 1)), new Vector2(list.Width, rowHeight));
    }

    /// <summary>The option row under a screen point, or −1.</summary>
    public int OptionAt(Vector2 screenPoint)
    {
        for (int i = 0; i < options.Count; i++)
            if (GetOptionRect(i).Contains(screenPoint)) return i;
        return -1;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    internal override void PointerReleased(Vector2 position, bool overElement)
    {
        if (overElement) Open();
    }

    /// <summary>Opens the list with the chosen option marked, for the arrows to move from.</summary>
    internal override void Submit(bool fromGamepad)
    {
        Open();
        if (IsOpen) HoveredOption = value;
    }

    /// <summary>The arrows step through the options without opening the list.</summary>
    internal override bool Adjust(int direction)
    {
        Value = value + direction;
        return true;
    }

    /// <summary>Up (−1) or down (+1) in the open list.</summary>
    internal void MoveHighlight(int direction)
    {
        if (options.Count == 0) return;
        int from = HoveredOption < 0 ? value : HoveredOption;
        HoveredOption = Math.Clamp(from + direction, 0, options.Count - 1);
    }

    internal void Pick(int index)
    {
        Close();
        if (index >= 0 && index < options.Count) Value = index;
    }

    private int Clamp(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);

    private void RefreshCaption() => Caption.Text = options.Count == 0 ? "" : options[value];
}
