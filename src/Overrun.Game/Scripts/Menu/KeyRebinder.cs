using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// The controls page: one row per rebindable key of the player's actions. Clicking a row waits
/// for the next key or button; Escape cancels. A key already on another row swaps with it. Changes are saved at once and every input reader
/// created afterwards (the next level) uses them.
/// </summary>
public class KeyRebinder : Component
{
    /// <summary>Action name, binding index within the action, and the caption of a rebindable row.</summary>
    public static readonly (string Action, int Binding, string Caption)[] Rows =
    [
        ("Move", 1, "Move forward"), ("Move", 2, "Move back"), ("Move", 3, "Move left"), ("Move", 4, "Move right"),
        ("Jump", 0, "Jump"), ("Fire", 0, "Fire (key)"), ("Fire", 1, "Fire (mouse)"), ("Aim", 0, "Aim"),
        ("Reload", 0, "Reload"), ("Crouch", 0, "Crouch"), ("Run", 0, "Run"),
    ];

    public Button[] rowButtons = [];
    public Button resetButton = null!;
    /// <summary>Says what the last rebinding did when it moved another row's key.</summary>
    public Label? notice;
    public int waitingRow = -1;

    private MobileControls controls = null!;
    private long escapeFrame = -1;
    private long listenFrame = -1;
    private InputSystem input = null!;

    protected override void OnCreate()
    {
        controls = new MobileControls(Engine);
        input = Engine.Module<InputSystem>();
    }

    protected override void OnStart()
    {
        for (int i = 0; i < rowButtons.Length; i++)
        {
            int row = i;
            rowButtons[i].Clicked += () => Listen(row);
        }
        resetButton.Clicked += ResetToDefaults;
        Refresh();
    }

    protected override void OnDestroy()
    {
        controls.Dispose();
        if (Engine.FindModule<UIEventSystem>() is { } ui) ui.NavigationSuspended = false;
    }

    /// <summary>A page closed while it waits for a key stops waiting, and hands the keys back to the menus.</summary>
    protected override void OnDisable()
    {
        if (waitingRow >= 0) StopWaiting();
    }

    protected override void OnUpdate()
    {
        if (waitingRow < 0 || Engine.Time.FrameCount == listenFrame) return;
        if (input.GetKeyDown(Key.Escape)) { StopWaiting(); escapeFrame = Engine.Time.FrameCount; return; }
        if (!input.TryGetControlPressedThisFrame(out string path)) return;
        Rebind(waitingRow, path);
        StopWaiting();
    }

    /// <summary>
    /// Puts <paramref name="path"/> on the row. A key that another row already has would then do two
    /// things at once, so the two rows swap: the other row takes this row's old key, and the notice says so.
    /// </summary>
    private void Rebind(int row, string path)
    {
        string old = PathOf(row);
        int other = -1;
        for (int i = 0; i < Rows.Length; i++)
            if (i != row && string.Equals(PathOf(i), path, StringComparison.OrdinalIgnoreCase)) other = i;
        BindingOf(row).Action.ApplyBindingOverride(BindingOf(row).Index, path);
        if (other >= 0) BindingOf(other).Action.ApplyBindingOverride(BindingOf(other).Index, old);
        controls.asset.SaveBindingOverrides();
        SetNotice(other < 0 ? "" : $"{Describe(path)} was on {Rows[other].Caption}: the two swapped, {Rows[other].Caption} is now on {Describe(old)}.");
    }

    private (InputAction Action, int Index) BindingOf(int row) =>
        (controls.asset.FindAction(Rows[row].Action, throwIfNotFound: true)!, Rows[row].Binding);

    private void SetNotice(string text)
    {
        if (notice is not null) notice.Text = text;
    }

    /// <summary>Whether this frame's Escape is the rebinder's (waiting for a key, or just cancelled by it), so a menu around it leaves it alone.</summary>
    public bool TookEscape => waitingRow >= 0 || escapeFrame == Engine.Time.FrameCount;

    public string PathOf(int row)
    {
        var (action, index) = BindingOf(row);
        return action.Bindings[index].EffectivePath;
    }

    /// <summary>
    /// Waits for a key for the row, from the next frame on: a click fires on release, and a quick click
    /// whose press and release fall into one frame must not be taken as the key either.
    /// </summary>
    private void Listen(int row)
    {
        listenFrame = Engine.Time.FrameCount;
        if (waitingRow >= 0) Refresh();
        SetNotice("");
        waitingRow = row;
        // While it waits, the arrows and the gamepad's buttons are keys to bind, not moves of the menu's focus.
        Engine.Module<UIEventSystem>().NavigationSuspended = true;
        rowButtons[row].Text = "Press a key…";
    }

    private void ResetToDefaults()
    {
        controls.asset.RemoveAllBindingOverrides();
        controls.asset.SaveBindingOverrides();
        SetNotice("");
        StopWaiting();
    }

    private void StopWaiting()
    {
        waitingRow = -1;
        Engine.Module<UIEventSystem>().NavigationSuspended = false;
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < rowButtons.Length && i < Rows.Length; i++) rowButtons[i].Text = Describe(PathOf(i));
    }

    /// <summary>"&lt;Keyboard&gt;/leftShift" reads "Left Shift".</summary>
    public static string Describe(string path)
    {
        int slash = path.LastIndexOf('/');
        string control = slash >= 0 ? path[(slash + 1)..] : path;
        string device = path.StartsWith("<Mouse>", StringComparison.Ordinal) ? "Mouse " : path.StartsWith("<Gamepad>", StringComparison.Ordinal) ? "Pad " : "";
        var words = new System.Text.StringBuilder(device);
        for (int i = 0; i < control.Length; i++)
        {
            char c = control[i];
            if (i == 0) words.Append(char.ToUpperInvariant(c));
            else if (char.IsUpper(c)) words.Append(' ').Append(c);
            else words.Append(c);
        }
        return words.ToString();
    }
}
