using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>A pressable button with a caption; <see cref="Clicked"/> fires when a press on it is released over it.</summary>
public sealed class Button : Selectable
{
    public Button() => Caption.Align = TextAlign.Center;

    /// <summary>The caption with its settings, for drawing.</summary>
    public TextBlock Caption { get; } = new() { Color = UiStyle.TextOnAccent, Bold = true, ShrinkToFit = true };

    public string Text
    {
        get => Caption.Text;
        set => Caption.Text = value;
    }

    public Color TextColor
    {
        get => Caption.Color;
        set => Caption.Color = value;
    }

    public float FontSize
    {
        get => Caption.FontSize;
        set => Caption.FontSize = value;
    }

    /// <summary>The button was clicked while interactable.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button from code (a gamepad, a test): does what a pointer click does.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) Raise(Clicked);
    }

    internal override void PointerReleased(System.Numerics.Vector2 position, bool overElement)
    {
        if (overElement) Click();
    }

    internal override void Submit(bool fromGamepad) => Click();
}
