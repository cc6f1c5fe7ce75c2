namespace Overrun.Engine.UI;

/// <summary>
/// Measures text for layout. The engine has no font, so the default is a monospace estimate; the
/// desktop replaces it with the metrics of the font it draws with, so caret positions, alignment
/// and wrapping match the drawing.
/// </summary>
public static class TextMeasure
{
    /// <summary>Advance of one character of the default estimate, as a fraction of the font size.</summary>
    public const float MonospaceAdvance = 0.55f;

    private static TextWidthFunction function = Monospace;

    /// <summary>Increases whenever the function is replaced, so cached layouts are redone.</summary>
    public static int Version { get; private set; }

    public static TextWidthFunction Function
    {
        get => function;
        set
        {
            function = value ?? Monospace;
            Version++;
        }
    }

    public static float Width(ReadOnlySpan<char> text, float pixelSize, bool bold = false) => text.IsEmpty ? 0f : function(text, pixelSize, bold);

    /// <summary>Height of one line of text at <paramref name="pixelSize"/>.</summary>
    public static float LineHeight(float pixelSize) => pixelSize * 1.2f;

    public static float Monospace(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * pixelSize * MonospaceAdvance;
}
