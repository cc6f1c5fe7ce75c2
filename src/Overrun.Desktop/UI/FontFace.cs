using System.Numerics;
using Raylib_cs;

namespace Overrun.Desktop.UI;

/// <summary>One loaded font with a table of its character advances, for measuring and drawing character by character without allocating.</summary>
internal sealed unsafe class FontFace
{
    private const int TableSize = 256;
    private readonly float[] advance = new float[TableSize];
    private readonly Dictionary<char, float> punctuationAdvance = new();

    /// <summary>Characters beyond Latin-1 that the game's texts use: dashes, quotes, bullet, ellipsis, and the arrows and marks of control prompts.</summary>
    public static readonly char[] Punctuation =
    [
        '\u2013', '\u2014', '\u2018', '\u2019', '\u201C', '\u201D', '\u2022', '\u2026',
        '\u2190', '\u2191', '\u2192', '\u2193', '\u232B', '\u25B2', '\u25B6', '\u25BC', '\u25C0',
    ];

    public FontFace(Font font, bool isBuiltIn)
    {
        Font = font;
        IsBuiltIn = isBuiltIn;
        for (int c = 0; c < TableSize; c++)
        {
            int index = Raylib.GetGlyphIndex(font, c);
            var glyph = font.Glyphs[index];
            advance[c] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        }
        foreach (char c in Punctuation)
        {
            int index = Raylib.GetGlyphIndex(font, c);
            if (font.Glyphs[index].Value != c) continue; // not in this font: drawn as '?'
            var glyph = font.Glyphs[index];
            punctuationAdvance[c] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        }
    }

    public Font Font { get; }

    public bool IsBuiltIn { get; }

    /// <summary>Space between characters in pixels: the bitmap font needs some, a TrueType font has it in its advances.</summary>
    public float Spacing(float pixelSize) => IsBuiltIn ? MathF.Max(1f, pixelSize / 10f) : 0f;

    /// <summary>Width of <paramref name="text"/> at <paramref name="pixelSize"/>, the spacing after each character included.</summary>
    public float Width(ReadOnlySpan<char> text, float pixelSize)
    {
        float scale = pixelSize / Font.BaseSize, spacing = Spacing(pixelSize), width = 0f;
        foreach (char c in text) width += Advance(c) * scale + spacing;
        return width;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (raylib's top-left screen coordinates).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, Raylib_cs.Color color)
    {
        float scale = pixelSize / Font.BaseSize, spacing = Spacing(pixelSize);
        float x = position.X;
        foreach (char c in text)
        {
            if (c != ' ' && c != '\t') Raylib.DrawTextCodepoint(Font, c < TableSize || punctuationAdvance.ContainsKey(c) ? c : '?', new Vector2(x, position.Y), pixelSize, color);
            x += Advance(c) * scale + spacing;
        }
    }

    private float Advance(char c) => c < TableSize ? advance[c] : punctuationAdvance.TryGetValue(c, out float a) ? a : advance['?'];
}
