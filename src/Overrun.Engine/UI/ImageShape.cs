namespace Overrun.Engine.UI;

/// <summary>What an <see cref="Image"/> draws in its rectangle; there are no picture files, only shapes.</summary>
public enum ImageShape
{
    /// <summary>The whole rectangle filled.</summary>
    Rect,
    /// <summary>Filled with rounded corners (<see cref="Image.CornerRadius"/>).</summary>
    RoundedRect,
    /// <summary>The rectangle's border, <see cref="Image.Thickness"/> wide.</summary>
    Outline,
    /// <summary>A filled circle (an ellipse if the rectangle is not square).</summary>
    Circle,
    /// <summary>A circle's border, <see cref="Image.Thickness"/> wide.</summary>
    Ring,
    /// <summary>A plus sign of two bars, <see cref="Image.Thickness"/> wide, with a gap of <see cref="Image.CornerRadius"/> at the centre (a crosshair).</summary>
    Cross,
}
