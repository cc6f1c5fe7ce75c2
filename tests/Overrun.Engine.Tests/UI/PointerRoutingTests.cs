/*
 * Simulates a pointer over small interfaces and checks which element receives it. UiFixture
 * supplies the root canvas and the pointer actions; a test places elements at known pixel
 * rectangles, moves or clicks, and then reads the event system, a PointerProbe or the control
 * itself. The first tests settle which element is on top, by sibling order, canvas order and
 * state. The later ones build on that with buttons, toggles, a locked cursor and a slider that
 * holds on to its press.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void PointerDownAndUpReachTheTopmostElementAndBubbleFromAChildWithoutHandler()
    {
        using var ui = new UiFixture();
        var under = UiFixture.Place(Ui.CreatePanel(ui.Root, "under", Vector2.One), 0, 0, 400, 400);
        var underProbe = under.SceneObject.AddComponent<PointerProbe>();
        var pad = UiFixture.Place(Ui.CreatePanel(ui.Root, "pad", Vector2.One), 100, 100, 200, 200); // later sibling: on top
        var padProbe = pad.SceneObject.AddComponent<PointerProbe>();
        var knob = Ui.CreateImage(pad.Transform, "knob", Color.White, ImageShape.Circle, new Vector2(50, 50)); // no handler of its own
        ui.Step();

        ui.Press(200, 200);      // on the knob, in the pad's centre
        ui.Release(350, 350);    // released elsewhere: the up still goes to the pad
        ui.Click(50, 50);        // only the lower panel there

        // The release point lies outside the pad, which ends at 300, but over the lower panel.
        // That panel must not see it, as its own list below confirms.
        Assert.Equal(new[] { "down 200,200", "up 350,350" }, padProbe.Events);
        Assert.Equal(new[] { "down 50,50", "up 50,50" }, underProbe.Events);
        Assert.NotNull(knob);
    }

    [Fact]
    public void DisabledImagesInactiveObjectsAndLabelsDoNotCatchThePointer()
    {
        using var ui = new UiFixture();
        var bottom = UiFixture.Place(Ui.CreatePanel(ui.Root, "bottom", Vector2.One), 0, 0, 500, 500);
        var disabled = UiFixture.Place(Ui.CreatePanel(ui.Root, "disabled", Vector2.One), 0, 0, 500, 500);
        var inactive = UiFixture.Place(Ui.CreatePanel(ui.Root, "inactive", Vector2.One), 0, 0, 500, 500);
        // The label is the last sibling and covers the same area, so it would win if text caught
        // the pointer.
        UiFixture.Place(Ui.CreateLabel(ui.Root, "label", "text", Vector2.One), 0, 0, 500, 500);
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);

        ui.MoveTo(100, 100);
        Assert.Same(bottom.Rect, ui.Events.ElementUnderPointer);
        Assert.True(ui.Events.IsPointerOverUI);

        disabled.Enabled = true;
        ui.MoveTo(101, 100);
        // Now that it is enabled, the later sibling covers the bottom panel, while the inactive
        // panel and the label above it are still passed over.
        Assert.Same(disabled.Rect, ui.Events.ElementUnderPointer);

        ui.MoveTo(900, 900);
        Assert.Null(ui.Events.ElementUnderPointer);
        Assert.False(ui.Events.IsPointerOverUI);
    }

    [Fact]
    public void TheCanvasWithTheHigherSortOrderIsOnTop()
    {
        using var ui = new UiFixture();
        var top = Ui.CreateCanvas(ui.Engine.Scenes.Active, "Top", sortOrder: 5);
        var onTop = UiFixture.Place(Ui.CreatePanel(top.Transform, "a", Vector2.One), 0, 0, 300, 300);
        var below = UiFixture.Place(Ui.CreatePanel(ui.Root, "b", Vector2.One), 0, 0, 300, 300); // built later, lower order
        ui.MoveTo(10, 10);
        Assert.Same(onTop.Rect, ui.Events.ElementUnderPointer);
        // Canvases are listed from bottom to top: order 5 comes last.
        Assert.Equal(new[] { ui.Canvas, top }, ui.Events.Canvases);

        // The order may change while running, and the next move must already go by the new one.
        top.SortOrder = -1;
        ui.MoveTo(11, 10);
        Assert.Same(below.Rect, ui.Events.ElementUnderPointer);
    }

    /// <summary>
    /// Columns are the case name, the press x, the release y, whether the button is interactable,
    /// and the expected clicks. The press uses y = 150 and the release x = 150; the button covers x
    /// 100 to 300 and y 100 to 200.
    /// </summary>
    public static TheoryData<string, float, float, bool, int> ClickCases => new()
    {
        { "press and release on it", 150, 150, true, 1 },
        { "released outside", 150, 600, true, 0 },
        { "pressed outside, released on it", -1, 150, true, 0 },
        { "not interactable", 150, 150, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void AButtonClicksOnlyWhenPressedAndReleasedOnItWhileInteractable(string name, float pressX, float releaseY, bool interactable, int clicks)
    {
        using var ui = new UiFixture();
        var button = UiFixture.Place(Ui.CreateButton(ui.Root, "b", name), 100, 100, 200, 100);
        button.Interactable = interactable;
        int clicked = 0;
        button.Clicked += () => clicked++;
        ui.Step();

        // A negative x marks a press outside the button, made at 900.
        ui.Press(pressX < 0 ? 900 : pressX, 150);
        // This holds for the non-interactable button as well: it registers the press but does not
        // raise a click.
        if (pressX >= 0) Assert.True(button.IsPressed);
        ui.Release(150, releaseY);
        Assert.Equal(clicks, clicked);
        Assert.False(button.IsPressed);
        // Release y is 150 or 600, so being under 200 says whether the pointer ended on the
        // button.
        Assert.True(ui.Events.IsPointerOverUI == (releaseY < 200));
    }

    [Fact]
    public void AToggleFlipsOnEachClickWhileInteractable()
    {
        using var ui = new UiFixture();
        var toggle = UiFixture.Place(Ui.CreateToggle(ui.Root, "shadows", "Shadows", isOn: true), 100, 100, 400, 60);
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;
        ui.Click(150, 130);
        ui.Click(150, 130);
        toggle.Interactable = false;
        ui.Click(150, 130);
        // It starts on, so two clicks give false and then true. The third click, made while it is
        // not interactable, must raise no event.
        Assert.Equal(new[] { false, true }, values);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void ButtonStatesFollowThePointer()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Place(Ui.CreateButton(ui.Root, "b", "Play"), 100, 100, 200, 100);
        ui.MoveTo(150, 150);
        Assert.Equal(button.HoverColor, button.CurrentColor);
        ui.Press(150, 150);
        Assert.Equal(button.PressedColor, button.CurrentColor);
        ui.Release(150, 150);
        ui.MoveTo(900, 900);
        Assert.Equal(button.NormalColor, button.CurrentColor);
        button.Interactable = false;
        // The colour is read without a step, so it has to follow the flag at once.
        Assert.Equal(button.DisabledColor, button.CurrentColor);
    }

    [Fact]
    public void AFailingClickListenerIsLoggedAndTheOthersStillRun()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Place(Ui.CreateButton(ui.Root, "b", "Go"), 100, 100, 200, 100);
        int ran = 0;
        // Subscribed first on purpose: calling the event directly would stop at this exception,
        // and the counter after it would stay at 0.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => ran++;
        ui.Click(150, 150);
        ui.Click(150, 150);
        // One line per click, so the failing listener stays subscribed after its first failure.
        Assert.Equal(2, ui.Host.MemoryLog.ErrorLines.Count(l => l.Contains("boom")));
        Assert.Equal(2, ran);
    }

    [Fact]
    public void ALockedCursorPointsAtNothingAndPressesDoNotReachTheInterface()
    {
        using var ui = new UiFixture();
        var crosshair = UiFixture.Place(Ui.CreateImage(ui.Root, "crosshair", Color.White, ImageShape.Cross, Vector2.One), 900, 480, 120, 120);
        // The button covers the same square as the crosshair and lies above it. The click at (960,
        // 540) hits the centre of both.
        var button = UiFixture.Place(Ui.CreateButton(ui.Root, "b", "x"), 900, 480, 120, 120);
        int clicks = 0;
        button.Clicked += () => clicks++;
        ui.Engine.Platform.CursorLock = CursorLockMode.Locked;
        ui.Click(960, 540);
        Assert.False(ui.Events.IsPointerOverUI);
        Assert.Equal(0, clicks);

        // The same click must work once the cursor is free, which shows that the lock alone
        // blocked it.
        ui.Engine.Platform.CursorLock = CursorLockMode.None;
        ui.Click(960, 540);
        Assert.Equal(1, clicks);
        Assert.NotNull(crosshair);
    }

    [Fact]
    public void ACanvasSwitchedOffAndOnKeepsItsPlaceAmongEqualOrders()
    {
        using var ui = new UiFixture();
        var second = Ui.CreateCanvas(ui.Engine.Scenes.Active, "Second");
        ui.Step();
        // Switched off and on between two steps. If returning put the canvas at the end of the
        // list, it would come after the second one, which has the same order.
        ui.Canvas.SceneObject.SetActive(false);
        ui.Canvas.SceneObject.SetActive(true);
        ui.Step();
        Assert.Equal(new[] { ui.Canvas, second }, ui.Events.Canvases);
    }

    [Fact]
    public void ThePressOfADraggedSliderStaysCapturedUntilRelease()
    {
        using var ui = new UiFixture();
        UiFixture.Place(Ui.CreateSlider(ui.Root, "s"), 100, 100, 400, 40);
        ui.Press(200, 120);
        ui.MoveTo(900, 900);
        // The slider ends at x = 500 and y = 140, so the pointer is over nothing while the press
        // still belongs to the slider. Code that asks only whether the pointer is over the
        // interface would miss such a drag.
        Assert.False(ui.Events.IsPointerOverUI);
        Assert.True(ui.Events.IsPointerCaptured);
        ui.Release(900, 900);
        Assert.False(ui.Events.IsPointerCaptured);
    }
}
