/*
 * Checks the focus that keyboard and gamepad share: how it moves between widgets, what a press
 * does to the focused one, and how panels, canvases, lists and text fields take it or give it up.
 * A test places widgets at known positions through UiFixture, steps so that the focus can settle,
 * then sends input and reads ui.Events. Input takes effect when the fixture steps, and several
 * rules need a further frame or a short wait, so the step counts between input and assertion
 * matter.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

/// <summary>The keyboard's and gamepad's focus: where it starts and goes, what presses it, what covers it.</summary>
public sealed class FocusNavigationTests
{
    private static Gamepad Pad(UiFixture ui) => ui.Engine.Module<InputDevices>().Gamepad;

    /// <summary>
    /// Press and release get a step of their own, so the interface sees the button down in one
    /// frame and up in the next; without the step between them the press could go unseen.
    /// </summary>
    private static void Tap(UiFixture ui, GamepadButton button)
    {
        Pad(ui).Press(button);
        ui.Step();
        Pad(ui).Release(button);
        ui.Step();
    }

    /// <summary>Six buttons in two columns of three, the left column a little higher: "a" to "c" on the left, "d" to "f" on the right.</summary>
    private static Dictionary<string, Button> Grid(UiFixture ui)
    {
        var buttons = new Dictionary<string, Button>();
        string[] names = ["a", "b", "c", "d", "e", "f"];
        for (int i = 0; i < 6; i++)
        {
            // Gives the left column y = 800, 600, 400 and the right 760, 560, 360. The shift of 40
            // is half a button's height, so a pair still counts as one row, and the reading order
            // is a, d, b, e, c, f.
            float x = i < 3 ? 200 : 900, y = 800 - (i % 3) * 200 - (i < 3 ? 0 : 40);
            buttons[names[i]] = UiFixture.Place(Ui.CreateButton(ui.Root, names[i], names[i]), x, y, 300, 80);
        }
        ui.Step(2); // the focus goes to what appeared once its frame of start is over
        return buttons;
    }

    [Theory]
    [InlineData("a", Key.DownArrow, "b")]
    [InlineData("c", Key.DownArrow, "c")] // nothing below: the focus stays
    [InlineData("b", Key.RightArrow, "e")] // across, to the one level with it
    [InlineData("f", Key.LeftArrow, "c")]
    [InlineData("d", Key.UpArrow, "d")]
    [InlineData("a", Key.Tab, "d")] // reading order: row by row, left to right
    [InlineData("d", Key.Tab, "b")]
    [InlineData("f", Key.Tab, "a")] // round again
    public void TheArrowsGoToTheNearestWidgetTheyPointAtAndTabReadsOn(string from, Key key, string to)
    {
        using var ui = new UiFixture();
        var grid = Grid(ui);
        Assert.Equal("a", ui.Events.Focused?.SceneObject.Name); // the first in reading order has the focus
        ui.Events.Focus(grid[from]);
        ui.Tap(key);
        Assert.Equal(to, ui.Events.Focused?.SceneObject.Name);
    }

    [Fact]
    public void TheDpadAndTheLeftStickMoveTheFocusAndRepeatWhileHeld()
    {
        using var ui = new UiFixture();
        var grid = Grid(ui);
        Tap(ui, GamepadButton.DpadDown);
        Assert.Same(grid["b"], ui.Events.Focused);
        // Slightly off the axis on purpose: the larger part, to the right, decides the direction.
        Pad(ui).SetSticks(new Vector2(0.9f, 0.1f), Vector2.Zero);
        ui.Step();
        Assert.Same(grid["e"], ui.Events.Focused);
        // The stick goes from right to down without passing through the centre, so a change of
        // direction must count as a new push and not wait for the repeat.
        Pad(ui).SetSticks(new Vector2(0f, -0.9f), Vector2.Zero); // held down: one step at once, more after a pause
        ui.Step();
        Assert.Same(grid["f"], ui.Events.Focused);
        Pad(ui).SetSticks(new Vector2(0f, 0.9f), Vector2.Zero);
        ui.Step();
        Assert.Same(grid["e"], ui.Events.Focused);
        // Ten more frames are still within the pause before the first repeat. The next 30 go
        // beyond it, and as "d" is the top of its column, further repeats leave the focus there.
        ui.Step(10);
        Assert.Same(grid["e"], ui.Events.Focused);
        ui.Step(30);
        Assert.Same(grid["d"], ui.Events.Focused);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("the south button")]
    [InlineData("the left mouse button")]
    public void APressHeldFromBeforeAPanelAppearedNeverPressesIt(string held)
    {
        using var ui = new UiFixture();
        var panel = Ui.CreateElement(ui.Root, "Panel", UiStyle.ReferenceResolution);
        panel.SetStretch();
        var retry = UiFixture.Place(Ui.CreateButton(panel.Transform, "Retry", "RETRY"), 200, 500, 300, 80);
        int clicks = 0;
        retry.Clicked += () => clicks++;
        // Hidden and stepped before the press, so that the button is not there when the press
        // begins.
        panel.SceneObject.SetActive(false);
        ui.Step();
        Action<UiFixture> press = held switch
        {
            "Enter" => u => u.Keyboard.Press(Key.Enter),
            "the south button" => u => Pad(u).Press(GamepadButton.South),
            _ => u => { u.Mouse.MoveTo(new Vector2(350, 540)); u.Mouse.Press(MouseButton.Left); }
            ,
        };
        Action<UiFixture> release = held switch
        {
            "Enter" => u => u.Keyboard.Release(Key.Enter),
            "the south button" => u => Pad(u).Release(GamepadButton.South),
            _ => u => u.Mouse.Release(MouseButton.Left),
        };

        press(ui);
        ui.Step(5);
        panel.SceneObject.SetActive(true); // the panel comes up under the held press
        ui.Step(5);
        // The button has the focus while the press is still down, so the release that follows
        // would click it if the age of the press were not taken into account.
        Assert.Same(retry, ui.Events.Focused);
        release(ui);
        ui.Step(2);
        Assert.True(clicks == 0, $"{held}, held from before, pressed the panel's button");

        press(ui); // a new press does
        ui.Step();
        release(ui);
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APanelThatOpensTakesTheFocusAndGivesItBackWhenItCloses()
    {
        using var ui = new UiFixture();
        var open = UiFixture.Place(Ui.CreateButton(ui.Root, "open", "OPEN"), 100, 900, 300, 80);
        var other = UiFixture.Place(Ui.CreateButton(ui.Root, "other", "OTHER"), 100, 700, 300, 80);
        var panel = Ui.CreatePanel(ui.Root, "Panel", new Vector2(600, 400));
        panel.Rect.SetAnchored(Vector2.Zero, new Vector2(1000, 300), new Vector2(600, 400));
        UiFixture.Place(Ui.CreateButton(panel.Transform, "first", "FIRST"), 0, 0, 200, 80);
        var chosen = UiFixture.Place(Ui.CreateButton(panel.Transform, "chosen", "CHOSEN"), 0, 200, 200, 80);
        // Names the widget that gets the focus on opening, so the choice does not rest on the
        // order or place of the buttons.
        panel.SceneObject.AddComponent(new FocusScope { FirstFocus = chosen });
        panel.SceneObject.SetActive(false);
        open.Clicked += () => panel.SceneObject.SetActive(true);
        ui.Step();

        ui.Events.Focus(open);
        ui.Tap(Key.Enter);
        // The tap opens the panel from the click handler; one more frame lets the focus move into
        // it.
        ui.Step();
        Assert.Same(chosen, ui.Events.Focused);
        ui.Events.Focus(other); // moved elsewhere meanwhile: the panel still returns to where it was opened from
        // The focus last entered the panel from "other", so returning to "open" shows that the
        // place is remembered when the panel opens and not at each entry.
        ui.Events.Focus(chosen);
        panel.SceneObject.SetActive(false);
        ui.Step();
        Assert.Same(open, ui.Events.Focused);
    }

    [Fact]
    public void WhatACanvasAboveCoversTakesNoFocus()
    {
        using var ui = new UiFixture();
        var below = UiFixture.Place(Ui.CreateButton(ui.Root, "below", "BELOW"), 100, 500, 300, 80);
        var top = Ui.CreateCanvas(ui.Engine.Scenes.Active, "Top", sortOrder: 5);
        // Covers the whole reference area and so hides "below" from the focus. "above" is a child
        // of the image and is drawn over it, so it stays reachable.
        var dim = Ui.CreateImage(top.Transform, "Dim", new Color(0, 0, 0, 0.5f), ImageShape.Rect, UiStyle.ReferenceResolution);
        dim.Rect.SetStretch();
        var above = UiFixture.Place(Ui.CreateButton(dim.Transform, "above", "ABOVE"), 800, 500, 300, 80);
        ui.Step(2);
        Assert.Equal([above], ui.Events.FocusOrder());
        top.SceneObject.SetActive(false);
        ui.Step(40); // the focus waits a moment before it gives up a covered widget, then finds what is left
        Assert.Same(below, ui.Events.Focused);
    }

    [Fact]
    public void SlidersAndDropdownsChangeSidewaysAndAListOpensWithEnter()
    {
        using var ui = new UiFixture();
        var slider = UiFixture.Place(Ui.CreateSlider(ui.Root, "slider"), 100, 800, 400, 40);
        slider.Step = 0.25f;
        var dropdown = UiFixture.Place(Ui.CreateDropdown(ui.Root, "dropdown", ["one", "two", "three"]), 100, 600, 400, 60);
        ui.Step(2);
        Assert.Same(slider, ui.Events.Focused);
        // Two steps of 0.25 bring the value to 0.5; the arrow is used up by the slider and does
        // not move the focus sideways.
        ui.Tap(Key.RightArrow);
        ui.Tap(Key.RightArrow);
        Assert.Equal(0.5f, slider.Value);
        ui.Tap(Key.DownArrow);
        Assert.Same(dropdown, ui.Events.Focused);
        // A closed dropdown changes its choice directly, here from 0 to 1, without opening its
        // list.
        ui.Tap(Key.RightArrow);
        Assert.Equal(1, dropdown.Value);
        Tap(ui, GamepadButton.South);
        Assert.True(dropdown.IsOpen);
        // The list opens at choice 1, so the first press goes to 2, the last, and the second has
        // nowhere to go. South then takes 2 and closes the list.
        Tap(ui, GamepadButton.DpadDown);
        Tap(ui, GamepadButton.DpadDown); // past the last option it stays there
        Assert.Same(dropdown, ui.Events.Focused); // the list took the arrows, not the focus
        Tap(ui, GamepadButton.South);
        Assert.Equal((2, false), (dropdown.Value, dropdown.IsOpen));
        ui.Tap(Key.Space);
        ui.Tap(Key.Escape); // closes the list, and goes no further back
        Assert.False(dropdown.IsOpen);
        // The list has used the Escape, so the game must not see it as a wish to go back as well.
        Assert.False(ui.Events.WasBackPressed);
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void EscapeAndTheEastButtonPressThePanelsBackButtonElseTheGameHasThem()
    {
        using var ui = new UiFixture();
        var panel = Ui.CreatePanel(ui.Root, "Panel", new Vector2(600, 400));
        panel.Rect.SetAnchored(Vector2.Zero, new Vector2(1000, 300), new Vector2(600, 400));
        var inPanel = UiFixture.Place(Ui.CreateButton(panel.Transform, "inPanel", "IN"), 0, 200, 200, 80);
        var back = UiFixture.Place(Ui.CreateButton(panel.Transform, "back", "BACK"), 0, 0, 200, 80);
        panel.SceneObject.AddComponent(new FocusScope { BackButton = back });
        var outside = UiFixture.Place(Ui.CreateButton(ui.Root, "outside", "OUT"), 100, 900, 300, 80);
        int backs = 0;
        back.Clicked += () => backs++;
        ui.Step();

        ui.Events.Focus(inPanel);
        // Focus inside the scope sends both Escape and East to its back button, one click each,
        // which makes two.
        ui.Tap(Key.Escape);
        Tap(ui, GamepadButton.East);
        Assert.Equal(2, backs);

        ui.Events.Focus(outside);
        var keyboard = ui.Keyboard;
        // Pressed and released by hand because WasBackPressed holds for the frame of the press
        // only, and must be read between the two steps.
        keyboard.Press(Key.Escape);
        ui.Step();
        Assert.True(ui.Events.WasBackPressed);
        keyboard.Release(Key.Escape);
        ui.Step();
        Assert.False(ui.Events.WasBackPressed);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void ARowScrolledOutOfItsListIsReachedAndScrolledIntoView()
    {
        using var ui = new UiFixture();
        var area = UiFixture.Place(Ui.CreateElement(ui.Root, "Scroll").SceneObject.AddComponent<ScrollArea>(), 100, 400, 600, 300);
        var content = Ui.CreateElement(area.Transform, "Rows");
        content.SceneObject.AddComponent(new LayoutGroup { Spacing = 10 });
        // Eight rows of 90 with gaps of 10 come to 790, in an area 300 high, so the later rows
        // start out of view and can be reached only if the focus also considers clipped rows.
        var rows = Enumerable.Range(0, 8).Select(i => Ui.CreateButton(content.Transform, "row" + i, "ROW " + i, new Vector2(600, 90))).ToArray();
        var below = UiFixture.Place(Ui.CreateButton(ui.Root, "below", "BELOW"), 100, 100, 600, 80);
        ui.Step(2);
        Assert.Same(below, ui.Events.Focused); // rows that came into a list do not take the focus
        ui.Events.Focus(rows[0]);
        for (int i = 0; i < 7; i++) ui.Tap(Key.DownArrow);
        Assert.Same(rows[7], ui.Events.Focused);
        // The focus has moved already; the extra frame lets the list scroll after it and the
        // layout settle before positions are read.
        ui.Step();
        Assert.True(area.ScrollOffset > 0f);
        Assert.True(area.Rect.Contains(rows[7].Rect.GetWorldRect().Center), "the focused row is scrolled into view");
        // From the last row there is no further row below, so the arrow leaves the list for the
        // button under it.
        ui.Tap(Key.DownArrow);
        Assert.Same(below, ui.Events.Focused);
    }

    [Fact]
    public void AFieldTakesTypingFromTheKeyboardAndAGamepadTypesOnKeysOnTheScreen()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Place(Ui.CreateButton(ui.Root, "button", "BUTTON"), 100, 900, 300, 80);
        var field = UiFixture.Place(Ui.CreateInputField(ui.Root, "name", "Your name", maxLength: 8), 100, 600, 500, 60);
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        ui.Step(2);
        Assert.Same(button, ui.Events.Focused);

        ui.Tap(Key.DownArrow);
        Assert.True(field.IsFocused); // reached from the keyboard, it takes the typing at once
        // The text stays in the field when typing ends, and its trailing space shows up again in
        // the final "Al bn".
        ui.Type("Al ");
        ui.Tap(Key.UpArrow); // up and down still move on, and end the typing
        Assert.Same(button, ui.Events.Focused);
        Assert.False(field.IsFocused);

        Tap(ui, GamepadButton.DpadDown);
        Assert.False(field.IsFocused); // from a gamepad it only takes the focus
        Tap(ui, GamepadButton.South);
        // Single also demands that pressing South on the field brought up exactly one set of keys.
        var keys = ui.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<OnScreenKeyboard>()).OfType<OnScreenKeyboard>().Single();
        ui.Step();
        // The name carries three characters before the key's own label, which the slice takes off.
        Assert.Equal("Q", ui.Events.Focused?.SceneObject.Name[3..]);
        Tap(ui, GamepadButton.South); // types the focused key
        Tap(ui, GamepadButton.West); // deletes it again
        ui.Events.Focus(keys.KeyFor('B'));
        Tap(ui, GamepadButton.South);
        // Goes from B to its right-hand neighbour N. The letters arrive in lower case although
        // KeyFor was asked for 'B', so "Al " becomes "Al bn", within the limit of 8.
        Tap(ui, GamepadButton.DpadRight);
        Tap(ui, GamepadButton.South);
        ui.Events.Focus(keys.DoneKey);
        Tap(ui, GamepadButton.South);
        Assert.Equal(["Al bn"], submitted);
        ui.Step();
        Assert.Same(field, ui.Events.Focused); // the keys went, and the focus is back on the field
    }
}
