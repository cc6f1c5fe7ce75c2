/*
 * Checks the parser that takes colour tags out of a string and returns the plain text together
 * with coloured runs that index into it. The main test turns the runs into a compact string, so
 * text, order and colours are compared in one assertion, and it checks that stripping gives the
 * same plain text as parsing. Anything that is not a well-formed tag has to come through unchanged
 * as text.
 */
using System.Text;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as "text@RRGGBB" joined by "|"; the base colour is white.</summary>
    private static string Describe(string plain, List<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            if (sb.Length > 0) sb.Append('|');
            // Start and Length count characters of the plain text, not of the tagged input: in
            // "a<color=#FF0000>b</color>c" the run for b starts at 1. The hex text leaves out
            // alpha, which is why alpha has a test of its own.
            sb.Append(plain, run.Start, run.Length).Append('@').Append(run.Color.ToHex().TrimStart('#'));
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("plain", "plain", "plain@FFFFFF")]
    [InlineData("", "", "")]
    [InlineData("<color=#004E78>Anna</color>", "Anna", "Anna@004E78")]
    [InlineData("a<color=#FF0000>b</color>c", "abc", "a@FFFFFF|b@FF0000|c@FFFFFF")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>w", "rgrw", "r@FF0000|g@00FF00|r@FF0000|w@FFFFFF")] // nested
    [InlineData("<color=#FF0000>open to the end", "open to the end", "open to the end@FF0000")]                   // unclosed
    [InlineData("x</color>y", "x</color>y", "x</color>y@FFFFFF")]                                              // stray close stays
    [InlineData("<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>@FFFFFF")] // bad hex: not a tag
    [InlineData("<color=#FFF>short</color>", "<color=#FFF>short</color>", "<color=#FFF>short</color>@FFFFFF")]
    [InlineData("<color=red>name</color>", "<color=red>name</color>", "<color=red>name</color>@FFFFFF")]        // names are not colours here
    [InlineData("<color=#FF0000", "<color=#FF0000", "<color=#FF0000@FFFFFF")]                                  // no closing bracket
    [InlineData("<color=#FF000080>half</color>", "half", "half@FF0000")]
    [InlineData("<b>1 < 2</b>", "<b>1 < 2</b>", "<b>1 < 2</b>@FFFFFF")]                                        // other tags are text
    [InlineData("<color=#FF0000></color>x", "x", "x@FFFFFF")]                                                  // empty runs dropped
    public void ParsesColourTags(string text, string expectedPlain, string expectedRuns)
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse(text, Color.White, runs);
        Assert.Equal(expectedPlain, plain);
        Assert.Equal(expectedRuns, Describe(plain, runs));
        Assert.Equal(expectedPlain, RichText.Strip(text));
    }

    [Fact]
    public void AlphaOfTheTagIsKept()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<color=#FF000080>half</color>", Color.White, runs);
        // Hex 80 is 128, so the alpha is 128 / 255, about 0.502; three decimals allow for float
        // rounding.
        Assert.Equal(128 / 255f, runs[0].Color.A, 3);
    }
}
