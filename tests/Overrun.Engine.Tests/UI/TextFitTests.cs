using System.Numerics;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

/// <summary>Text that shrinks to fit its rectangle (with the default measure, a character is 0.55 of the size wide).</summary>
public class TextFitTests
{
    [Theory]
    [InlineData("Left Shift", 200f, 20f)]        // 10 × 11 = 110 px wide: fits as it is
    [InlineData("RESET TO DEFAULTS", 150f, 16f)] // 187 px at 20: the largest whole size that fits is 16
    [InlineData("Mouse Left Button", 40f, 10f)]  // would need 4 px: it stops at half the size
    public void ACaptionTooWideForItsRectangleIsDrawnSmaller(string text, float width, float pixelSize)
    {
        var block = new TextBlock { Text = text, FontSize = 20, ShrinkToFit = true };
        var pieces = block.Layout(new Vector2(width, 40), 1f);
        Assert.Equal(pixelSize, block.LaidOutPixelSize);
        Assert.Single(pieces);
    }

    [Fact]
    public void WithoutShrinkingTheTextKeepsItsSize()
    {
        var block = new TextBlock { Text = "RESET TO DEFAULTS", FontSize = 20 };
        block.Layout(new Vector2(100, 40), 1.5f);
        Assert.Equal(30f, block.LaidOutPixelSize);
        Assert.True(new Button().Caption.ShrinkToFit); // a button's caption never runs out of the button
    }
}
