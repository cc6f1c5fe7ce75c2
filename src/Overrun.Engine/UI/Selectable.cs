using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A widget the player works with the pointer: buttons, input fields, drop-downs, sliders. It looks
/// normal, hovered, pressed or disabled; a non-interactable one still catches the pointer but does
/// nothing.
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

    /// <summary>The background colour for the current state.</summary>
    public Color CurrentColor =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered || IsPressed ? HoverColor
        : NormalColor;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>The pointer went down on this element.</summary>
    internal virtual void PointerPressed(Vector2 position) { }

    /// <summary>The pointer that went down here moved while held (it may be outside the element now).</summary>
    internal virtual void PointerDragged(Vector2 position) { }

    /// <summary>The pointer that went down here went up, over this element or not.</summary>
    internal virtual void PointerReleased(Vector2 position, bool overElement) { }
}
