using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A text with its font size, colour, alignment and wrapping, and its cached layout: the colour
/// tags are parsed and the lines broken only when the text, a setting, the rectangle's size, the
/// canvas scale or the measuring function changed, so drawing an unchanged text allocates nothing.
/// Labels, buttons, input fields and drop-downs each hold one.
/// </summary>
public sealed class TextBlock
{
    private readonly List<TextRun> runs = new();
    private readonly List<TextPiece> pieces = new();
    private readonly List<(int Start, int End)> lines = new();
    private string text = "";
    private string plain = "";
    private float fontSize = UiStyle.BodyFontSize;
    private Color color = UiStyle.Text;
    private TextAlign align = TextAlign.Left;
    private bool wrap;
    private bool richText = true;
    private bool bold;
    private bool shrinkToFit;
    private float laidOutPixelSize;
    private int version;
    private int parsedVersion = -1;
    private int laidOutVersion = -1;
    private int laidOutMeasureVersion = -1;
    private Vector2 laidOutSize;
    private float laidOutScale;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            version++;
        }
    }

    /// <summary>Font size in canvas units (pixels at the canvas's reference resolution).</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; version++; } }
    }

    /// <summary>Colour of text outside any colour tag.</summary>
    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; version++; } }
    }

    public TextAlign Align
    {
        get => align;
        set { if (align != value) { align = value; version++; } }
    }

    /// <summary>Break lines at spaces to fit the rectangle's width (lines always break at '\n').</summary>
    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; version++; } }
    }

    /// <summary>Drawn in the bold face (titles, button captions).</summary>
    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; version++; } }
    }

    /// <summary>
    /// A line too wide for the rectangle is drawn smaller, down to half the font size, instead of
    /// running over its edges (a button's caption, a key's name). Applies to text that does not wrap.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set { if (shrinkToFit != value) { shrinkToFit = value; version++; } }
    }

    /// <summary>Whether colour tags are read as tags (true) or shown as written.</summary>
    public bool RichText
    {
        get => richText;
        set { if (richText != value) { richText = value; version++; } }
    }

    /// <summary>The text as shown: colour tags removed.</summary>
    public string PlainText
    {
        get { EnsureParsed(); return plain; }
    }

    /// <summary>The coloured runs over <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get { EnsureParsed(); return runs; }
    }

    /// <summary>Font size in pixels for a canvas scale.</summary>
    public float PixelSize(float scale) => fontSize * scale;

    /// <summary>Font size in pixels that the last <see cref="Layout"/> used: <see cref="PixelSize"/>, or less where the text was shrunk to fit.</summary>
    public float LaidOutPixelSize => laidOutPixelSize;

    /// <summary>Width and height of the text on one line per '\n', without wrapping, in canvas units.</summary>
    public Vector2 PreferredSize()
    {
        EnsureParsed();
        float widest = 0f;
        int lineCount = 1, start = 0;
        for (int i = 0; i <= plain.Length; i++)
        {
            if (i < plain.Length && plain[i] != '\n') continue;
            widest = MathF.Max(widest, TextMeasure.Width(plain.AsSpan(start, i - start), fontSize, bold));
            if (i < plain.Length) lineCount++;
            start = i + 1;
        }
        return new Vector2(widest, lineCount * TextMeasure.LineHeight(fontSize));
    }

    /// <summary>
    /// The pieces to draw inside a rectangle of <paramref name="sizePixels"/> on a canvas of
    /// <paramref name="scale"/>; positions are pixels from the rectangle's top-left corner, y down.
    /// The list is reused: read it before the next call.
    /// </summary>
    public IReadOnlyList<TextPiece> Layout(Vector2 sizePixels, float scale)
    {
        EnsureParsed();
        if (laidOutVersion == version && laidOutMeasureVersion == TextMeasure.Version && laidOutSize == sizePixels && laidOutScale == scale)
            return pieces;
        laidOutVersion = version;
        laidOutMeasureVersion = TextMeasure.Version;
        laidOutSize = sizePixels;
        laidOutScale = scale;
        pieces.Clear();
        float px = PixelSize(scale);
        laidOutPixelSize = px;
        if (plain.Length == 0) return pieces;

        if (shrinkToFit && !wrap) px = laidOutPixelSize = FittingSize(px, sizePixels.X);
        BreakLines(px, sizePixels.X);
        float lineHeight = TextMeasure.LineHeight(px);
        float total = lines.Count * lineHeight;
        float top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => sizePixels.Y - total,
            _ => (sizePixels.Y - total) * 0.5f,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end) = lines[l];
            float width = TextMeasure.Width(plain.AsSpan(start, end - start), px, bold);
            float left = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => sizePixels.X - width,
                _ => (sizePixels.X - width) * 0.5f,
            };
            float y = top + l * lineHeight;
            foreach (var run in runs)
            {
                int a = Math.Max(start, run.Start), b = Math.Min(end, run.Start + run.Length);
                if (b <= a || plain.AsSpan(a, b - a).IsWhiteSpace()) continue;
                float x = left + TextMeasure.Width(plain.AsSpan(start, a - start), px, bold);
                pieces.Add(new TextPiece(plain.Substring(a, b - a), x, y, run.Color));
            }
        }
        return pieces;
    }

    /// <summary>The largest whole pixel size, from <paramref name="px"/> down to half of it, at which every line fits <paramref name="width"/>.</summary>
    private float FittingSize(float px, float width)
    {
        float widest = WidestLine(px);
        if (widest <= width || widest <= 0f) return px;
        float least = MathF.Ceiling(px * 0.5f);
        float fitted = MathF.Floor(px * width / widest);
        while (fitted > least && WidestLine(fitted) > width) fitted--;
        return MathF.Max(fitted, least);
    }

    private float WidestLine(float px)
    {
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= plain.Length; i++)
        {
            if (i < plain.Length && plain[i] != '\n') continue;
            widest = MathF.Max(widest, TextMeasure.Width(plain.AsSpan(start, i - start), px, bold));
            start = i + 1;
        }
        return widest;
    }

    private void EnsureParsed()
    {
        if (parsedVersion == version) return;
        parsedVersion = version;
        runs.Clear();
        if (richText) plain = UI.RichText.Parse(text, color, runs);
        else
        {
            plain = text;
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, color));
        }
    }

    /// <summary>Fills <see cref="lines"/> with [start, end) ranges of the plain text, trailing spaces left out.</summary>
    private void BreakLines(float px, float maxWidth)
    {
        lines.Clear();
        int lineStart = 0;
        int lastBreak = -1; // index of a space after which the line may break
        for (int i = 0; i <= plain.Length; i++)
        {
            bool atEnd = i == plain.Length;
            if (atEnd || plain[i] == '\n')
            {
                lines.Add((lineStart, TrimEnd(lineStart, i)));
                lineStart = i + 1;
                lastBreak = -1;
                continue;
            }
            if (plain[i] == ' ') { lastBreak = i; continue; }
            if (!wrap || maxWidth <= 0f || lastBreak < lineStart) continue;
            if (TextMeasure.Width(plain.AsSpan(lineStart, i + 1 - lineStart), px, bold) <= maxWidth) continue;
            lines.Add((lineStart, TrimEnd(lineStart, lastBreak)));
            lineStart = lastBreak + 1;
            while (lineStart < i && plain[lineStart] == ' ') lineStart++;
            lastBreak = -1;
        }
    }

    private int TrimEnd(int start, int end)
    {
        while (end > start && plain[end - 1] == ' ') end--;
        return end;
    }
}
