using System.Numerics;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

public class ScrollBarTests
{
    /// <summary>A 400×200 area at (100, 100) with 10 rows of 50 (590 tall with the gaps) and a 20-wide bar on its right edge.</summary>
    private static (UiFixture Ui, ScrollArea Area, ScrollBar Bar) List(int rows = 10)
    {
        var ui = new UiFixture();
        var area = UiFixture.Place(Ui.CreateElement(ui.Root, "area").SceneObject.AddComponent<ScrollArea>(), 100, 100, 400, 200);
        var content = Ui.CreateElement(area.Transform, "content");
        content.SceneObject.AddComponent<LayoutGroup>().Spacing = 10;
        for (int i = 0; i < rows; i++) Ui.CreateButton(content.Transform, $"row{i}", $"Room {i}", new Vector2(0, 50));
        var bar = Ui.CreateElement(area.Transform, "bar").SceneObject.AddComponent(new ScrollBar { Area = area });
        bar.Rect.AnchorMin = new Vector2(1, 0);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(1, 0.5f);
        bar.Rect.Size = new Vector2(20, 0);
        ui.Step(2);
        return (ui, area, bar);
    }

    [Fact]
    public void TheThumbIsTheShareInViewAndDraggingItScrollsAlong()
    {
        var (ui, area, bar) = List();
        using var _ = ui;
        Assert.Same(bar, area.Bar);
        var thumb = bar.GetThumbRect();
        Assert.Equal(200f * 200f / 590f, thumb.Height, 2);
        Assert.Equal(300f, thumb.Max.Y, 2); // at the top of the track

        ui.Press(490, 290);                  // on the thumb, 10 below its top
        ui.MoveTo(490, 290 - (200 - thumb.Height) / 2); // half the travel down
        Assert.Equal(area.MaxScroll / 2, area.ScrollOffset, 1);
        ui.MoveTo(490, -500);                // far past the end
        Assert.Equal(area.MaxScroll, area.ScrollOffset, 1);
        ui.Release(490, -500);
        Assert.Equal(100f, bar.GetThumbRect().Y, 2);
    }

    [Fact]
    public void APressOnTheTrackBringsTheThumbsMiddleThere()
    {
        var (ui, area, bar) = List();
        using var _ = ui;
        ui.Click(490, 110); // near the bottom of the track
        Assert.Equal(area.MaxScroll, area.ScrollOffset, 1);
        ui.Click(490, 200); // the middle of the track
        Assert.Equal(area.MaxScroll / 2, area.ScrollOffset, 1);
    }

    [Fact]
    public void AListThatFitsNeedsNoBarAndAPressMovesNothing()
    {
        var (ui, area, bar) = List(rows: 3);
        using var _ = ui;
        Assert.False(bar.IsNeeded);
        ui.Click(490, 110);
        Assert.Equal(0f, area.ScrollOffset);
    }
}
