using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A widget the player works with the pointer, the keyboard or a gamepad: buttons, toggles, input
/// fields, drop-downs, sliders. It looks normal, hovered (or focused), pressed or disabled; a
/// non-interactable one still catches the pointer but does nothing and takes no focus.
/// </summary>
public abstract class Selectable : Widget
{
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = UiStyle.Accent;
    public Color HoverColor { get; set; } = UiStyle.AccentHover;
    public Color PressedColor { get; set; } = UiStyle.AccentPressed;
    public Color DisabledColor { get; set; } = UiStyle.Disabled;

    /// <summary>The pointer is over this element (and nothing above it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this element and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether this widget has the focus that the keyboard's arrows and a gamepad move (see <see cref="UIEventSystem.Focused"/>).</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>Whether the focus is on this widget and shown, because the keyboard or a gamepad was used last.</summary>
    public bool IsFocusShown { get; internal set; }

    /// <summary>The background colour for the current state.</summary>
    public Color CurrentColor =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered || IsPressed || IsFocusShown ? HoverColor
        : NormalColor;

    /// <summary>The event system hears of every widget that appears, so that a panel that opens can take the focus.</summary>
    protected internal override void OnEnable() => Engine.Module<UIEventSystem>().WidgetEnabled(this);

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocusShown = false;
    }

    /// <summary>Enter, Space or the gamepad's south button on the focused widget.</summary>
    internal virtual void Submit(bool fromGamepad) { }

    /// <summary>Left (−1) or right (+1) on the focused widget; true when the widget used it (a slider's value), false to move the focus.</summary>
    internal virtual bool Adjust(int direction) => false;

    /// <summary>The pointer went down on this element.</summary>
    internal virtual void PointerPressed(Vector2 position) { }

    /// <summary>The pointer that went down here moved while held (it may be outside the element now).</summary>
    internal virtual void PointerDragged(Vector2 position) { }

    /// <summary>The pointer that went down here went up, over this element or not.</summary>
    internal virtual void PointerReleased(Vector2 position, bool overElement) { }
}
