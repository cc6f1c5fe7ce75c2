/*
 * Checks how anchors, pivot, size and canvas scale turn into screen rectangles, with y counted
 * upward from the bottom of the screen. The tests build elements under the fixture's canvas, step
 * the engine so that layout runs, and then compare world rectangles or positions in pixels.
 * Expected values are worked out by hand from the screen size and the scale, which is the height
 * divided by 1080 unless the canvas is set to fit inside. Layouts that must survive a resize, a
 * move by world position or a hidden sibling are stepped again before the second comparison.
 */
using System.Numerics;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares the lower corner and the size within a hundredth of a pixel, because scales such as
    /// 720 / 1080 have no exact float value. The message prints both rectangles, which a bare
    /// Assert.True would not.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 0.01f && Vector2.Distance(expected.Size, actual.Size) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>Element settings and its screen rectangle as a function of the screen size and the canvas scale.</summary>
    public sealed record Case(string Name, Action<RectTransform> Setup, Func<float, float, float, UiRect> Expected)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the two delegates, so a case
        /// shows under its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case, int, int> Cases()
    {
        // Offsets and sizes are in canvas units and take the factor s; w and h are already pixels
        // and do not. SetAnchored without a pivot uses the anchor as pivot: a 300 wide element
        // inset by 20 from the right starts at w - 320 * s. Setting Pivot afterwards moves the
        // rectangle, not the anchored position: 100 - 50 / 2 = 75. SetStretch takes left, bottom,
        // right and top, so 10 and 30 take 40 off the width.
        var cases = new Case[]
        {
            new("centred", r => r.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)),
                (w, h, s) => new UiRect(new Vector2(w / 2 - 100 * s, h / 2 - 50 * s), new Vector2(200 * s, 100 * s))),
            new("top-right corner, inset", r => r.SetAnchored(Vector2.One, new Vector2(-20, -30), new Vector2(300, 80)),
                (w, h, s) => new UiRect(new Vector2(w - 320 * s, h - 110 * s), new Vector2(300 * s, 80 * s))),
            new("bottom-left with a centre pivot", r => { r.SetAnchored(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50)); r.Pivot = new Vector2(0.5f, 0.5f); },
                (w, h, s) => new UiRect(new Vector2(75 * s, 75 * s), new Vector2(50 * s, 50 * s))),
            new("stretched with insets", r => r.SetStretch(10, 20, 30, 40),
                (w, h, s) => new UiRect(new Vector2(10 * s, 20 * s), new Vector2(w - 40 * s, h - 60 * s))),
            new("stretched across the top", r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1); r.Size = new Vector2(0, 90); r.AnchoredPosition = Vector2.Zero; },
                (w, h, s) => new UiRect(new Vector2(0, h - 90 * s), new Vector2(w, 90 * s))),
        };
        var data = new TheoryData<Case, int, int>();
        foreach (var c in cases)
        {
            data.Add(c, 1920, 1080);
            data.Add(c, 1280, 720);
            data.Add(c, 1280, 1024); // another aspect: the canvas matches the height
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotGiveTheScreenRectangle(Case c, int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var rect = Ui.CreateElement(ui.Root, "e");
        c.Setup(rect);
        ui.Step();
        // Height alone sets the scale here: 1280×1024 gives about 0.948, although the width ratio
        // would be 0.667.
        float scale = height / 1080f;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Near(c.Expected(width, height, scale), rect.GetWorldRect());
        // The transform's world position is the pivot in screen pixels.
        var r = rect.GetWorldRect();
        // Pivot is a fraction of the size, so (0.5, 1) on a 1920×90 strip means 960 right of and
        // 90 above its lower-left corner.
        var pivot = r.Min + rect.Pivot * r.Size;
        Assert.True(Vector2.Distance(pivot, new Vector2(rect.Transform.Position.X, rect.Transform.Position.Y)) < 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 1024, 1280 / 1920f)] // narrower than 16:9: the width decides, or the right edge would be cut
    [InlineData(2560, 1080, 1f)]           // wider: the height decides
    public void AFittingCanvasKeepsTheWholeReferenceRectangleOnScreen(int width, int height, float scale)
    {
        // The element ends at 1820 + 100 = 1920 units. At 1280×1024 the scale 0.667 puts that edge
        // at pixel 1280, just on screen; scaling by height would put it near 1820.
        using var ui = new UiFixture(width, height);
        ui.Canvas.FitInside = true;
        var corner = Ui.CreateElement(ui.Root, "corner");
        corner.SetAnchored(new Vector2(0, 1), new Vector2(1820, 0), new Vector2(100, 100), new Vector2(0, 1)); // ends at the reference's right edge
        ui.Step();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.True(corner.GetWorldRect().Max.X <= width + 0.01f);
    }

    [Fact]
    public void NestedElementsFollowAScreenResize()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = Ui.CreateElement(ui.Root, "panel");
        panel.SetAnchored(Vector2.One, Vector2.Zero, new Vector2(400, 300));          // top-right corner of the screen
        var child = Ui.CreateElement(panel.Transform, "child");
        child.SetAnchored(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50)); // bottom-left of the panel
        ui.Step();
        // The panel's lower-left corner is at (1920 - 400, 1080 - 300) = (1520, 780), and the
        // child sits 10 further along both axes.
        Near(new UiRect(new Vector2(1530, 790), new Vector2(100, 50)), child.GetWorldRect());

        ui.Engine.Platform.ScreenWidth = 960;
        ui.Engine.Platform.ScreenHeight = 540;
        ui.Step();
        // Half the screen gives scale 0.5, so offsets and sizes halve through both levels of
        // nesting, without either element being set again.
        Near(new UiRect(new Vector2(765, 395), new Vector2(50, 25)), child.GetWorldRect());
    }

    [Fact]
    public void AnElementMovedByItsWorldPositionStaysThereAndMovesBack()
    {
        using var ui = new UiFixture(1280, 720);
        var pad = Ui.CreateElement(ui.Root, "pad", new Vector2(300, 300));
        pad.SetAnchored(Vector2.Zero, new Vector2(200, 200), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var knob = Ui.CreateElement(pad.Transform, "knob", new Vector2(80, 80));
        ui.Step();

        // Position is in screen pixels, not canvas units. The value has to be carried over into
        // the anchored position, or the next layout would put the knob back at its old place.
        knob.Transform.Position = new Vector3(40, 50, 0);
        ui.Step(2); // layouts in between keep the hand-set place
        Near(new Vector3(40, 50, 0), knob.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(40, 50), knob.GetWorldRect().Center) < 1e-3f);

        knob.Transform.Position = pad.Transform.Position;
        ui.Step();
        Near(pad.Transform.Position, knob.Transform.Position);
        // The knob is anchored to the middle of the pad, which is also the pad's pivot, so sharing
        // the pad's position means an anchored offset of zero.
        Assert.True(knob.AnchoredPosition.Length() < 1e-3f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void ALayoutGroupStacksRowsAddedUnderIt(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        float s = height / 1080f;
        var list = Ui.CreateElement(ui.Root, "list");
        list.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800), new Vector2(0.5f, 0.5f));
        var group = list.SceneObject.AddComponent<LayoutGroup>();
        group.Spacing = 10;
        group.Padding = 20;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++) rows.Add(Ui.CreateElement(list.Transform, $"row{i}", new Vector2(123, 50 + i * 10)));
        rows[1].SceneObject.SetActive(false); // hidden rows leave no gap
        ui.Step();

        // The list is 600×800 and centred, so its top-left corner lies 300 units left of and 400
        // above the middle of the screen.
        float top = height / 2f + 400 * s, left = width / 2f - 300 * s;
        // Rows take the list's width less the padding on both sides, 600 - 40 = 560, in place of
        // their own 123. Row 0 ends at 20 + 50 = 70 below the top; row 2 starts one gap later, at
        // 80, and ends at 150.
        Near(new UiRect(new Vector2(left + 20 * s, top - 70 * s), new Vector2(560 * s, 50 * s)), rows[0].GetWorldRect());
        Near(new UiRect(new Vector2(left + 20 * s, top - 150 * s), new Vector2(560 * s, 70 * s)), rows[2].GetWorldRect());
        // Padding, two visible rows and one gap make 170 canvas units, the same at both screen
        // sizes because the scale is not applied.
        Assert.Equal(20 + 50 + 10 + 70 + 20, group.ContentLength, 3);
    }
}
