using Overrun.Desktop.Rendering;

namespace Overrun.Desktop.Tests;

/// <summary>The texels a frame's moving casters covered, kept as a few rectangles that do not overlap.</summary>
public sealed class TexelRectTests
{
    [Fact]
    public void MergedRectanglesCoverEveryOneAddedAndNoneOverlap()
    {
        TexelRect[] added =
        [
            new(0, 0, 10, 10),
            new(40, 0, 50, 10),
            new(100, 100, 104, 104),
            new(5, 2, 45, 6),       // bridges the first two
            new(60, 60, 60, 70),    // empty: nothing to keep
            new(102, 90, 103, 101), // reaches into the third from below
            new(200, 0, 230, 10),
            new(225, 12, 240, 20),
            new(200, 8, 205, 15),   // joins the first of these two, which then reaches the second
        ];
        var rects = new List<TexelRect>();

        foreach (var r in added) TexelRect.AddMerged(rects, r);

        Assert.Equal(3, rects.Count);
        foreach (var r in added.Where(r => !r.IsEmpty))
            Assert.Contains(rects, m => m.X0 <= r.X0 && m.Y0 <= r.Y0 && m.X1 >= r.X1 && m.Y1 >= r.Y1);
        Assert.DoesNotContain(rects, r => rects.Any(o => o != r && o.Overlaps(r)));
    }
}
