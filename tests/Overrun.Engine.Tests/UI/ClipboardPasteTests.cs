/*
 * Pastes into a focused input field by simulated keys and checks the text, the caret and the
 * change events. FocusedField builds the interface and clicks the field, which must happen before
 * Chord sends a shortcut. The clipboard content comes either from its Text or from a Read function
 * connected by the test.
 */
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

public class ClipboardPasteTests
{
    private static (UiFixture Ui, InputField Field) FocusedField(string text, int maxLength = 0)
    {
        var ui = new UiFixture();
        var field = UiFixture.Place(Ui.CreateInputField(ui.Root, "name", "", maxLength: maxLength), 100, 100, 600, 60);
        field.Text = text;
        ui.Click(680, 130); // right of the text: the caret goes to its end
        return (ui, field);
    }

    /// <summary>
    /// The modifier has to be down while the key is tapped, or the key counts as pressed alone.
    /// </summary>
    private static void Chord(UiFixture ui, Key modifier, Key key)
    {
        ui.Keyboard.Press(modifier);
        ui.Tap(key);
        ui.Keyboard.Release(modifier);
        ui.Step();
    }

    [Theory]
    [InlineData("Ma", "ria", 0, "Maria")]
    [InlineData("", "two\nlines\r\nhere\n", 0, "two lines here")]   // inner breaks become spaces, the last one goes
    [InlineData("", "tab\tand\u0007bell", 0, "tab andbell")]
    [InlineData("Anna", "belle", 6, "Annabe")]                   // cut at the field's limit
    public void CtrlVPastesTheClipboardAtTheCaretAsTyping(string before, string clipboard, int maxLength, string after)
    {
        var (ui, field) = FocusedField(before, maxLength);
        using var _ = ui;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        ui.Engine.Module<Clipboard>().Text = clipboard;

        Chord(ui, Key.LeftCtrl, Key.V);

        Assert.Equal(after, field.Text);
        Assert.Equal(after.Length, field.CaretIndex);
        Assert.Equal(new[] { after }, changes); // one change for the whole paste
    }

    [Fact]
    public void ShiftInsertPastesInTheMiddleAndVAloneDoesNot()
    {
        var (ui, field) = FocusedField("Ana");
        using var _ = ui;
        ui.Engine.Module<Clipboard>().Text = "nn";
        ui.Tap(Key.LeftArrow);
        ui.Tap(Key.LeftArrow);
        ui.Tap(Key.V);
        Assert.Equal("Ana", field.Text);

        // Two steps left moved the caret from 3 to 1, so the paste gives "A" + "nn" + "na" and
        // leaves the caret at 1 + 2 = 3.
        Chord(ui, Key.RightShift, Key.Insert);

        Assert.Equal(("Annna", 3), (field.Text, field.CaretIndex));
    }

    [Fact]
    public void TheHostsClipboardIsReadWhenConnectedAndAFailureIsLogged()
    {
        var (ui, field) = FocusedField("");
        using var _ = ui;
        var clipboard = ui.Engine.Module<Clipboard>();
        clipboard.Read = () => "from the system";
        Chord(ui, Key.RightCtrl, Key.V);
        Assert.Equal("from the system", field.Text);

        clipboard.Read = () => throw new InvalidOperationException("no display");
        Chord(ui, Key.LeftCtrl, Key.V);
        // The exception must not reach the caller, and the field keeps its text.
        Assert.Equal("from the system", field.Text);
        Assert.Contains(ui.Host.MemoryLog.ErrorLines, l => l.Contains("no display"));
    }
}
