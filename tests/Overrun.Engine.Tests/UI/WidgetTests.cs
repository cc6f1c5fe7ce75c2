/*
 * Drives input fields, dropdowns, sliders and a scroll area through simulated input and checks
 * what they report back. Each test builds its own UiFixture, sends pointer, key or wheel input or
 * sets a property from code, then reads the control's state and any events gathered in a list or
 * counter. Rectangles are given as x, y, width and height with y pointing up, so a control placed
 * at 100, 100 with size 400 by 60 contains the point 150, 130. Where a test feeds the mouse or
 * keyboard device directly, it steps the fixture before checking the result.
 */
using System.Numerics;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void AnInputFieldTakesTypingOnlyWhileFocused()
    {
        using var ui = new UiFixture();
        // A button above the field takes the focus first, so the field has to be clicked.
        UiFixture.Place(Ui.CreateButton(ui.Root, "first", "FIRST"), 100, 600, 400, 60);
        var field = UiFixture.Place(Ui.CreateInputField(ui.Root, "name", "Your name", maxLength: 5), 100, 100, 400, 60);
        var changes = new List<string>();
        var submits = new List<string>();
        field.ValueChanged += changes.Add;
        field.Submitted += submits.Add;

        ui.Type("ignored");
        Assert.Equal("", field.Text);

        ui.Click(150, 130);
        Assert.True(field.IsFocused);
        Assert.True(ui.Events.IsTyping);
        ui.Type("Anna\t");             // control characters are not text
        Assert.Equal("Anna", field.Text);
        // Four of the five allowed characters are taken, so "b" goes in and "elle" is dropped; the
        // field keeps what fits instead of refusing the whole input.
        ui.Type("belle");              // only one more fits
        Assert.Equal("Annab", field.Text);
        ui.Tap(Key.Backspace);
        Assert.Equal("Anna", field.Text);
        ui.Tap(Key.LeftArrow);
        ui.Tap(Key.LeftArrow);
        // The caret stood at 4 after "Anna" and two steps left put it at 2, so Delete takes the
        // character at index 2 and the caret stays. The "x" typed next goes in at 2, giving
        // "Anxa".
        ui.Tap(Key.Delete);            // removes the first 'n' after the caret
        Assert.Equal(("Ana", 2), (field.Text, field.CaretIndex));
        ui.Type("x");
        Assert.Equal("Anxa", field.Text);

        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "Anxa" }, submits);
        Assert.False(field.IsFocused);
        ui.Type("more");
        Assert.Equal("Anxa", field.Text);
        // One event per batch of typing or editing key, not per character: "Anna" arrives as a
        // single change. Caret moves, Enter and typing without focus add none.
        Assert.Equal(new[] { "Anna", "Annab", "Anna", "Ana", "Anxa" }, changes);
    }

    [Fact]
    public void AClickElsewhereOrEscapeUnfocusesWithoutSubmitting()
    {
        using var ui = new UiFixture();
        var field = UiFixture.Place(Ui.CreateInputField(ui.Root, "room", ""), 100, 100, 400, 60);
        int submits = 0;
        field.Submitted += _ => submits++;
        ui.Click(150, 130);
        // This point lies on no control, so losing focus doesn't depend on another control taking
        // it. The field is then focused again so that Escape is tested on its own, with one
        // counter covering both ways out.
        ui.Click(900, 900);
        Assert.False(field.IsFocused);
        ui.Click(150, 130);
        ui.Tap(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, submits);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelayAndTheCaretBlinks()
    {
        using var ui = new UiFixture();
        var field = UiFixture.Place(Ui.CreateInputField(ui.Root, "f", ""), 100, 100, 400, 60);
        field.Text = new string('a', 40);
        ui.Click(150, 130);
        Assert.True(field.CaretVisible);
        ui.Step(30);                     // half a second later the caret is off
        Assert.False(field.CaretVisible);

        ui.Keyboard.Press(Key.Backspace);
        ui.Step();
        Assert.Equal(39, field.Text.Length);
        // The key has been down since the step above, which already deleted one character. This
        // wait must stay shorter than the repeat delay, and the next one must reach well past it.
        ui.Host.StepSeconds(0.3f);       // within the delay: nothing more
        Assert.Equal(39, field.Text.Length);
        ui.Host.StepSeconds(0.5f);
        // Between 2 and 14 further deletions are accepted, so the repeat rate can be tuned without
        // breaking the test, while a key that doesn't repeat, or that empties the field at once,
        // fails.
        Assert.InRange(field.Text.Length, 25, 37);
        ui.Keyboard.Release(Key.Backspace);
        ui.Step();
        // Read only after the release has been stepped, so the ten steps that follow show that
        // nothing more is deleted once the key is up.
        int left = field.Text.Length;
        ui.Step(10);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void AClickPutsTheCaretBetweenTheNearestCharacters()
    {
        using var ui = new UiFixture();
        var field = UiFixture.Place(Ui.CreateInputField(ui.Root, "f", ""), 100, 100, 400, 60);
        field.Text = "abcdef";
        float charWidth = field.FontSize * TextMeasure.MonospaceAdvance;
        // Text starts one padding inside the field's left edge at x = 100. With equally wide
        // characters, the gap before character n is at textLeft + n * charWidth, so a click at 2.4
        // widths is nearest to gap 2 and one at 0.4 widths to gap 0.
        float textLeft = 100 + UiStyle.Padding;
        ui.Click(textLeft + charWidth * 2.4f, 130);
        Assert.Equal(2, field.CaretIndex);
        ui.Type("X");
        Assert.Equal("abXcdef", field.Text);
        ui.Click(textLeft + charWidth * 0.4f, 130);
        Assert.Equal(0, field.CaretIndex);
        ui.Click(480, 130);             // right of the text
        // Seven, not six: the "X" typed above made the text longer, and a click past its end puts
        // the caret after the last character.
        Assert.Equal(7, field.CaretIndex);
    }

    [Fact]
    public void SettingTheTextFromCodeKeepsTheLimit()
    {
        using var ui = new UiFixture();
        var field = Ui.CreateInputField(ui.Root, "f", "", maxLength: 3);
        field.Text = "abcdef";
        Assert.Equal("abc", field.Text);
        // Null is accepted and stored as an empty string, so readers of Text needn't check for
        // null.
        field.Text = null!;
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void ADropdownOpensOnClickAndPickingAnOptionChangesTheValue()
    {
        using var ui = new UiFixture();
        var dropdown = UiFixture.Place(Ui.CreateDropdown(ui.Root, "kills", new[] { "5", "10", "20" }), 100, 500, 300, 60);
        var values = new List<int>();
        dropdown.ValueChanged += values.Add;
        // Covers y 300 to 500, the strip the open list drops over, so a click on an option would
        // also reach this button if the list didn't take the pointer first.
        var behind = UiFixture.Place(Ui.CreateButton(ui.Root, "behind", "x"), 100, 300, 300, 200);
        int behindClicks = 0;
        behind.Clicked += () => behindClicks++;
        ui.Step();

        ui.Click(150, 530);
        Assert.True(dropdown.IsOpen);
        var row = dropdown.GetOptionRect(2);
        // Rows are as tall as the control and hang down from its bottom edge at y = 500, so option
        // 2 starts at 500 - 3 * 60 = 320.
        Assert.Equal(new UiRect(new Vector2(100, 320), new Vector2(300, 60)), row); // third row below the control
        ui.MoveTo(row.Center.X, row.Center.Y);
        Assert.Equal(2, dropdown.HoveredOption);
        Assert.True(ui.Events.IsPointerOverUI);

        ui.Click(row.Center.X, row.Center.Y); // the list is above the button behind it
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("20", dropdown.Caption.Text);
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal(0, behindClicks);

        ui.Click(150, 530);
        ui.Click(1500, 900);                  // outside: closes, nothing chosen
        Assert.False(dropdown.IsOpen);
        ui.Click(150, 530);
        ui.Click(dropdown.GetOptionRect(2).Center.X, dropdown.GetOptionRect(2).Center.Y); // same option again: no event
        Assert.Equal(new[] { 2 }, values);
    }

    [Fact]
    public void DropdownValueStaysWithinItsOptions()
    {
        using var ui = new UiFixture();
        var dropdown = Ui.CreateDropdown(ui.Root, "d", new[] { "a", "b" });
        dropdown.Value = 7;
        Assert.Equal(1, dropdown.Value);
        // The selected index 1 no longer exists, so it falls to 0 and the caption follows the new
        // option.
        dropdown.SetOptions(new[] { "only" });
        Assert.Equal((0, "only"), (dropdown.Value, dropdown.Caption.Text));
        dropdown.Interactable = false;
        // Opening from code obeys Interactable as well, not just a click.
        dropdown.Open();
        Assert.False(dropdown.IsOpen);
    }

    /// <summary>
    /// The NaN row matters because NaN compares false with both bounds and would slip through a
    /// plain clamp; the slider must end up at its minimum instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -2f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, 25f, 20f)]
    public void SliderValueIsClamped(float min, float max, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = Ui.CreateSlider(ui.Root, "s");
        // The maximum goes first to keep the range in order at every step: a new slider runs from
        // 0 to 1, so a minimum of 10 set first would lie above the maximum.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void DraggingAnInteractableSliderSetsTheValueAndAProgressBarIgnoresThePointer()
    {
        using var ui = new UiFixture();
        var slider = UiFixture.Place(Ui.CreateSlider(ui.Root, "volume"), 100, 100, 400, 40);
        var bar = UiFixture.Place(Ui.CreateProgressBar(ui.Root, "loading"), 100, 300, 400, 40);
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        ui.Press(200, 120);
        // The track spans the full width from 100 to 500, so x = 200 gives (200 - 100) / 400 =
        // 0.25.
        Assert.Equal(0.25f, slider.Value, 4);
        ui.MoveTo(700, 500);            // dragged past the end, off the slider: still held
        Assert.Equal(1f, slider.Value);
        ui.Release(700, 500);
        // If the slider were still held, this move would set it to 0.5.
        ui.MoveTo(300, 120);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 1f }, changes);

        ui.Click(300, 320);
        Assert.Equal(0f, bar.Value);
        bar.Value = 0.9f;               // code still drives it
        Assert.Equal(0.9f, bar.Value);
    }

    [Fact]
    public void AScrollAreaScrollsItsRowsWithTheWheelAndClipsThePointer()
    {
        using var ui = new UiFixture();
        var area = UiFixture.Place(Ui.CreateElement(ui.Root, "area").SceneObject.AddComponent<ScrollArea>(), 100, 100, 400, 200);
        var content = Ui.CreateElement(area.Transform, "content");
        content.SceneObject.AddComponent<LayoutGroup>().Spacing = 10;
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++) rows.Add(Ui.CreateButton(content.Transform, $"row{i}", $"Room {i}", new Vector2(0, 50)));
        ui.Step(2);
        // Ten rows of 50 and nine gaps of 10 make 590; taking off the area's height of 200 leaves
        // 390 to scroll.
        Assert.Equal(590, area.ContentHeight, 3);
        Assert.Equal(390, area.MaxScroll, 3);
        // The content hangs from the area's top edge at y = 300, so row 0 starts at 250. Its
        // requested width of 0 is stretched to the area's 400.
        Assert.Equal(new UiRect(new Vector2(100, 250), new Vector2(400, 50)), rows[0].Rect.GetWorldRect());

        ui.MoveTo(300, 200);
        ui.Mouse.AddScroll(new Vector2(0, -1)); // one notch toward the bottom
        ui.Step(2);
        Assert.Equal(60, area.ScrollOffset, 3);
        Assert.Equal(new UiRect(new Vector2(100, 310), new Vector2(400, 50)), rows[0].Rect.GetWorldRect());
        // Row 0 now spans y 310 to 360 and still covers this point, but the area ends at 300, so
        // clipping must hide it from the hit test.
        Assert.Null(ui.Events.HitTest(new Vector2(300, 330)));            // row 0 is above the area now
        Assert.Same(rows[1].Rect, ui.Events.HitTest(new Vector2(300, 270)));

        // At 60 per notch this asks for 1200 more, far beyond the 390 limit; the 50 notches back
        // overshoot the top in the same way.
        ui.Mouse.AddScroll(new Vector2(0, -20));
        ui.Step(2);
        Assert.Equal(390, area.ScrollOffset, 3);                             // no further than the last row
        ui.Mouse.AddScroll(new Vector2(0, 50));
        ui.Step(2);
        Assert.Equal(0, area.ScrollOffset, 3);
    }
}
