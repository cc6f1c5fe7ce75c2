using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// The one look of menus and HUD: dark translucent panels, light text, an amber accent for what can
/// be pressed. Sizes are canvas units at the 1920×1080 reference resolution.
/// </summary>
public static class UiStyle
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.82f);
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.10f);
    public static readonly Color Text = new(0.93f, 0.94f, 0.95f);
    public static readonly Color TextDim = new(0.60f, 0.63f, 0.67f);
    public static readonly Color TextOnAccent = new(0.08f, 0.07f, 0.05f);

    public static readonly Color Accent = new(0.93f, 0.62f, 0.16f);
    public static readonly Color AccentHover = new(1.00f, 0.72f, 0.30f);
    public static readonly Color AccentPressed = new(0.76f, 0.48f, 0.10f);
    public static readonly Color Disabled = new(0.32f, 0.33f, 0.35f, 0.85f);
    public static readonly Color TextDisabled = new(0.62f, 0.63f, 0.65f);

    public static readonly Color Field = new(0.02f, 0.03f, 0.04f, 0.85f);
    public static readonly Color FieldHover = new(0.07f, 0.08f, 0.10f, 0.90f);
    public static readonly Color FieldFocus = new(0.93f, 0.62f, 0.16f);
    public static readonly Color ListRowHover = new(0.93f, 0.62f, 0.16f, 0.30f);
    /// <summary>The ring round the widget with the keyboard's or gamepad's focus.</summary>
    public static readonly Color FocusRing = new(1f, 1f, 1f, 0.95f);

    public static readonly Color SliderTrack = new(0.02f, 0.03f, 0.04f, 0.85f);
    /// <summary>
    /// Copies Accent, so it must stay below it: static fields initialise in textual order, and
    /// placed above it would receive the default Color.
    /// </summary>
    public static readonly Color SliderFill = Accent;

    public const float CornerRadius = 10f;
    public const float BorderWidth = 2f;
    public const float Padding = 16f;

    public const float TitleFontSize = 64f;
    public const float HeadingFontSize = 44f;
    /// <summary>
    /// Must remain a constant, because Ui.CreateLabel uses it as the default value of a parameter.
    /// </summary>
    public const float BodyFontSize = 32f;
    public const float SmallFontSize = 26f;

    /// <summary>
    /// Used when a caller of Ui.CreateButton passes no size, giving 360 × 72 units.
    /// </summary>
    public const float ButtonHeight = 72f;
    public const float FieldHeight = 64f;
    public const float SliderHeight = 24f;
}
