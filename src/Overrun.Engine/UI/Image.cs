using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>A coloured shape filling its element's rectangle (panels, overlays, crosshairs, icons).</summary>
public sealed class Image : Widget
{
    public Color Color { get; set; } = UiStyle.Panel;

    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Corner radius of a rounded rectangle, or the centre gap of a cross, in canvas units.</summary>
    public float CornerRadius { get; set; } = UiStyle.CornerRadius;

    /// <summary>Line width of an outline, ring or cross, in canvas units.</summary>
    public float Thickness { get; set; } = UiStyle.BorderWidth;
}
