using System.Text;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// The rich-text colour tag: "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" (or #RRGGBBAA). Tags nest; an
/// unclosed tag colours the rest of the text; a closing tag with nothing open, or an opening tag
/// with a bad colour, is not a tag and stays in the text as written.
/// </summary>
public static class RichText
{
    private const string OpenPrefix = "<color=";
    private const string Close = "</color>";

    /// <summary>
    /// Splits <paramref name="text"/> into its plain characters (returned) and coloured runs over
    /// them (appended to <paramref name="runs"/>, in order, none empty). Text without tags is
    /// returned as it is, with one run.
    /// </summary>
    public static string Parse(string text, Color baseColor, List<TextRun> runs)
    {
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, baseColor));
            return text;
        }

        var plain = new StringBuilder(text.Length);
        var stack = new List<Color>();
        Color current = baseColor;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpenTag(text, i, out int tagLength, out Color color))
                {
                    Flush(runs, runStart, plain.Length, current);
                    runStart = plain.Length;
                    stack.Add(current);
                    current = color;
                    i += tagLength;
                    continue;
                }
                if (stack.Count > 0 && string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
                {
                    Flush(runs, runStart, plain.Length, current);
                    runStart = plain.Length;
                    current = stack[^1];
                    stack.RemoveAt(stack.Count - 1);
                    i += Close.Length;
                    continue;
                }
            }
            plain.Append(text[i]);
            i++;
        }
        Flush(runs, runStart, plain.Length, current);
        return plain.ToString();
    }

    /// <summary>The text without its colour tags, as it is measured and shown.</summary>
    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : Parse(text, Color.White, new List<TextRun>());

    private static bool TryOpenTag(string text, int at, out int length, out Color color)
    {
        length = 0;
        color = default;
        if (string.CompareOrdinal(text, at, OpenPrefix, 0, OpenPrefix.Length) != 0) return false;
        int valueStart = at + OpenPrefix.Length;
        int end = text.IndexOf('>', valueStart);
        if (end < 0) return false;
        var value = text.AsSpan(valueStart, end - valueStart).Trim().Trim('"');
        if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value.ToString(), out color)) return false;
        length = end + 1 - at;
        return true;
    }

    private static void Flush(List<TextRun> runs, int start, int end, Color color)
    {
        if (end <= start) return;
        if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Start + runs[^1].Length == start)
            runs[^1] = runs[^1] with { Length = runs[^1].Length + end - start };
        else
            runs.Add(new TextRun(start, end - start, color));
    }
}
