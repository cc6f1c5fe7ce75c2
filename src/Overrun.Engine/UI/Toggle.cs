using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>An on/off box with a caption to its right (option pages); a click flips <see cref="IsOn"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public Toggle()
    {
        NormalColor = UiStyle.Field;
        HoverColor = UiStyle.FieldHover;
        PressedColor = UiStyle.FieldHover;
    }

    /// <summary>The caption with its settings, for drawing.</summary>
    public TextBlock Caption { get; } = new();

    public string Text
    {
        get => Caption.Text;
        set => Caption.Text = value;
    }

    public Color CheckColor { get; set; } = UiStyle.Accent;

    /// <summary>Whether the toggle is on; a change raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Raise(ValueChanged, value);
        }
    }

    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override void PointerReleased(System.Numerics.Vector2 position, bool overElement)
    {
        if (overElement) IsOn = !IsOn;
    }

    internal override void Submit(bool fromGamepad) => IsOn = !IsOn;
}
