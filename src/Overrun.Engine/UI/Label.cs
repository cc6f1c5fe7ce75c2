using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>A text in its element's rectangle; colour tags "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" colour parts of it.</summary>
public sealed class Label : Widget
{
    public Label() => RaycastTarget = false;

    /// <summary>The text with its settings and cached layout, for drawing.</summary>
    public TextBlock Block { get; } = new();

    public string Text
    {
        get => Block.Text;
        set => Block.Text = value;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => Block.FontSize;
        set => Block.FontSize = value;
    }

    public Color Color
    {
        get => Block.Color;
        set => Block.Color = value;
    }

    public TextAlign Align
    {
        get => Block.Align;
        set => Block.Align = value;
    }

    public bool Wrap
    {
        get => Block.Wrap;
        set => Block.Wrap = value;
    }

    public bool Bold
    {
        get => Block.Bold;
        set => Block.Bold = value;
    }

    /// <summary>Draws a soft dark shadow under the text, for labels over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>The text without colour tags.</summary>
    public string PlainText => Block.PlainText;
}
