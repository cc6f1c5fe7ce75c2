/*
 * Builds a keyboard as its own canvas and passes each key press to one input field. Open is the
 * entry point: it creates the canvas, attaches the component and runs Build, which must finish
 * before the first OnUpdate because the target, the preview and the keys are null until then. The
 * field owns the text; key handlers and gamepad buttons edit it, and OnUpdate copies it to the
 * preview. The upper flag decides both what letter keys type and what they show. Closing destroys
 * the canvas object and with it the keys.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// Keys on the screen for typing into a text field with a gamepad: the focus moves over them like
/// over any buttons, the south button types the focused key. The west button deletes, Start (or
/// DONE) submits the text as Enter would, and the east button (or CLOSE) goes back keeping what was
/// typed. It lies over everything else until it closes.
/// </summary>
public sealed class OnScreenKeyboard : Component
{
    /// <summary>
    /// A character's place in these strings is its column and row on the panel. Build's width
    /// formula counts on ten columns, so a longer row would run past the panel's edge.
    /// </summary>
    private static readonly string[] Rows = ["1234567890", "QWERTYUIOP", "ASDFGHJKL-", "ZXCVBNM_.:"];
    private static readonly Vector2 KeySize = new(92, 76);
    private const float Gap = 10;

    private InputField target = null!;
    private Label preview = null!;
    private Button shiftKey = null!;
    /// <summary>
    /// Holds digits and punctuation too; changing case leaves those as they are.
    /// </summary>
    private readonly List<(Button Key, char Upper)> letters = new();
    private bool upper;

    /// <summary>The field being typed into.</summary>
    public InputField Field => target;

    /// <summary>The key that types <paramref name="c"/> (as shown, upper case for letters), for tests and scripts.</summary>
    public Button? KeyFor(char c)
    {
        // Case is ignored on both sides, so 'q' and 'Q' find the same key. Space is not in the
        // list and gives null.
        foreach (var (key, shown) in letters)
            if (char.ToUpperInvariant(shown) == char.ToUpperInvariant(c)) return key;
        return null;
    }

    public Button DoneKey { get; private set; } = null!;
    public Button CloseKey { get; private set; } = null!;
    public Button SpaceKey { get; private set; } = null!;
    public Button DeleteKey { get; private set; } = null!;

    /// <summary>Opens the keys for <paramref name="target"/> over its scene; returns the keyboard.</summary>
    public static OnScreenKeyboard Open(InputField target)
    {
        var scene = target.SceneObject.Scene;
        var canvas = Ui.CreateCanvas(scene, "OnScreenKeyboard", sortOrder: 1000);
        canvas.FitInside = true;
        var keyboard = canvas.SceneObject.AddComponent(new OnScreenKeyboard());
        keyboard.Build(canvas, target);
        return keyboard;
    }

    private void Build(Canvas canvas, InputField field)
    {
        target = field;
        field.Unfocus();
        field.CaretToEnd();
        // An empty field starts with capitals, one that already has text with small letters.
        upper = field.Text.Length == 0;

        var dim = Ui.CreateImage(canvas.Transform, "Dim", new Color(0, 0, 0, 0.5f), ImageShape.Rect, UiStyle.ReferenceResolution);
        dim.Rect.SetStretch();
        // Ten keys, nine gaps and 30 units at each side: 920 + 90 + 60 = 1070.
        float width = 10 * KeySize.X + 9 * Gap + 60;
        var size = new Vector2(width, 110 + 5 * (KeySize.Y + Gap) + 40);
        var panel = Ui.CreatePanel(dim.Transform, "Keys", size);
        panel.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 40), size, new Vector2(0.5f, 0));
        var back = Ui.CreateImage(panel.Transform, "PreviewBack", UiStyle.Field, ImageShape.RoundedRect, new Vector2(width - 60, 70));
        back.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(width - 60, 70), new Vector2(0.5f, 1));
        preview = Ui.CreateLabel(back.Transform, "Preview", "", new Vector2(width - 90, 60), UiStyle.BodyFontSize);
        // Typed text that looks like a colour tag must show as written.
        preview.Block.RichText = false;
        preview.Rect.SetStretch(16, 0, 16, 0);

        for (int r = 0; r < Rows.Length; r++)
            for (int c = 0; c < Rows[r].Length; c++)
            {
                char ch = Rows[r][c];
                var key = AddKey(panel.Transform, "Key" + ch, ch.ToString(), c, r, 1);
                char typed = ch;
                key.Clicked += () => Type(typed);
                letters.Add((key, ch));
            }
        // The fifth row fills the same ten columns by spans: 2 + 3 + 1 + 2 + 2.
        shiftKey = AddKey(panel.Transform, "Shift", "", 0, 4, 2);
        shiftKey.Clicked += () => { upper = !upper; ShowCase(); };
        SpaceKey = AddKey(panel.Transform, "Space", "SPACE", 2, 4, 3);
        SpaceKey.Clicked += () => target.Type(" ");
        DeleteKey = AddKey(panel.Transform, "Delete", "⌫", 5, 4, 1);
        DeleteKey.Clicked += () => target.DeleteBack();
        DoneKey = AddKey(panel.Transform, "Done", "DONE", 6, 4, 2);
        DoneKey.Clicked += Done;
        CloseKey = AddKey(panel.Transform, "Close", "CLOSE", 8, 4, 2);
        CloseKey.Clicked += Close;
        // Comes after the loop because KeyFor searches the list filled there.
        panel.SceneObject.AddComponent(new FocusScope { BackButton = CloseKey, FirstFocus = KeyFor('Q') });
        ShowCase();
    }

    private Button AddKey(Transform panel, string name, string text, int column, int row, int span)
    {
        // A wide key also covers the gaps it bridges: span 2 gives 92 × 2 + 10 = 194.
        var size = new Vector2(KeySize.X * span + Gap * (span - 1), KeySize.Y);
        var key = Ui.CreateButton(panel, name, text, size);
        key.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30 + column * (KeySize.X + Gap), -110 - row * (KeySize.Y + Gap)), size, new Vector2(0, 1));
        return key;
    }

    protected internal override void OnUpdate()
    {
        if (!target.IsActiveAndEnabled || target.IsDestroyed) { Close(); return; }
        // Comparing each frame also catches changes to the text that did not come from these keys.
        if (preview.Text != target.Text) preview.Text = target.Text;
        var pad = Engine.Module<InputDevices>().Gamepad;
        if (pad.WasPressedThisFrame(GamepadButton.West)) target.DeleteBack();
        if (pad.WasPressedThisFrame(GamepadButton.Start)) Done();
    }

    private void Type(char c)
    {
        target.Type((upper ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c)).ToString());
        // The length is read after typing, so capitals switch off only when a letter is the
        // field's sole character; later on, Shift stays until pressed again.
        if (upper && char.IsLetter(c) && target.Text.Length == 1) { upper = false; ShowCase(); } // a capital to start a name, then small letters
    }

    private void ShowCase()
    {
        foreach (var (key, ch) in letters) key.Text = (upper ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch)).ToString();
        // Names the case a press switches to, not the current one.
        shiftKey.Text = upper ? "abc" : "ABC";
    }

    private void Done()
    {
        // Closing first means that whatever the submit triggers runs with the keyboard already
        // inactive.
        Close();
        target.SubmitText();
    }

    public void Close()
    {
        // Makes a repeated call harmless, as when a key and OnUpdate both close it.
        if (SceneObject.IsDestroyRequested) return;
        SceneObject.SetActive(false);
        SceneObject.Destroy();
    }
}
