/*
 * Checks how a text block splits its text into positioned pieces for a given rectangle and scale,
 * covering alignment, wrapping and reuse of an earlier layout. Expected positions follow from the
 * fixed character width, so no font is involved. Layout is called directly on a block that belongs
 * to no canvas.
 */
using System.Numerics;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

/// <summary>Layout with the default monospace measure: each character is 0.55 × the pixel size wide.</summary>
public class TextBlockTests
{
    private const float Advance = TextMeasure.MonospaceAdvance;

    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Center, 0.5f, 0.5f)]
    [InlineData(TextAlign.BottomRight, 1f, 1f)]
    [InlineData(TextAlign.Top, 0.5f, 0f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAlign align, float fx, float fy)
    {
        var block = new TextBlock { Text = "<color=#FF0000>ab</color>cd", FontSize = 20, Align = align };
        var pieces = block.Layout(new Vector2(200, 100), scale: 0.5f); // drawn at 10 px
        // Only the four visible characters count, not the tags: 4 × 10 × 0.55 = 22 px. Centred in
        // 200 px, the first run starts at 89 and the second at 100.
        float width = 4 * 10 * Advance, height = TextMeasure.LineHeight(10);
        Assert.Equal(2, pieces.Count);
        Assert.Equal(("ab", Color.Red), (pieces[0].Text, pieces[0].Color));
        Assert.Equal("cd", pieces[1].Text);
        Assert.Equal((200 - width) * fx, pieces[0].X, 3);
        // Y is counted down from the top of the rectangle, unlike screen rectangles, so a factor
        // of 0 means the top.
        Assert.Equal((100 - height) * fy, pieces[0].Y, 3);
        Assert.Equal(pieces[0].X + 2 * 10 * Advance, pieces[1].X, 3); // the second run continues where the first ended
    }

    [Fact]
    public void WrapBreaksAtSpacesAndNewLines()
    {
        var block = new TextBlock { Text = "one two three\nfour", FontSize = 10, Wrap = true, Align = TextAlign.TopLeft };
        float charWidth = 10 * Advance;
        // "one two" takes seven characters and "one two three" would take thirteen. The extra half
        // character keeps float rounding from deciding the break.
        var pieces = block.Layout(new Vector2(charWidth * 8.5f, 200), 1f); // room for eight characters
        Assert.Equal(new[] { "one two", "three", "four" }, pieces.Select(p => p.Text));
        Assert.Equal(new[] { 0f, 1f, 2f }, pieces.Select(p => p.Y / TextMeasure.LineHeight(10)));
    }

    [Fact]
    public void LayoutIsReusedUntilSomethingChanges()
    {
        var block = new TextBlock { Text = "Kills: 3" };
        // The tests below compare references, so they look for the very same string object, not
        // just equal characters.
        var first = block.Layout(new Vector2(300, 50), 1f)[0].Text;
        Assert.Same(first, block.Layout(new Vector2(300, 50), 1f)[0].Text);
        block.Text = "Kills: 3";                                   // same text: still cached
        Assert.Same(first, block.Layout(new Vector2(300, 50), 1f)[0].Text);
        block.Text = "Kills: 4";
        Assert.Equal("Kills: 4", block.Layout(new Vector2(300, 50), 1f)[0].Text);
    }
}
