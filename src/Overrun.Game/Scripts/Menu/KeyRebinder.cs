using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// The controls page: one row per rebindable key of the player's actions. Clicking a row waits
/// for the next key or button; Escape cancels. Changes are saved at once and every input reader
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
    public int waitingRow = -1;

    private MobileControls controls = null!;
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

    protected override void OnDestroy() => controls.Dispose();

    protected override void OnUpdate()
    {
        if (waitingRow < 0) return;
        if (input.GetKeyDown(Key.Escape)) { waitingRow = -1; Refresh(); return; }
        if (!input.TryGetControlPressedThisFrame(out string path)) return;
        var (action, binding, _) = Rows[waitingRow];
        controls.asset.FindAction(action, throwIfNotFound: true)!.ApplyBindingOverride(binding, path);
        controls.asset.SaveBindingOverrides();
        waitingRow = -1;
        Refresh();
    }

    public string PathOf(int row)
    {
        var (action, binding, _) = Rows[row];
        return controls.asset.FindAction(action, throwIfNotFound: true)!.Bindings[binding].EffectivePath;
    }

    /// <summary>Waits for a key for the row. A click fires on release, so the click itself is never taken as the key.</summary>
    private void Listen(int row)
    {
        if (waitingRow >= 0) Refresh();
        waitingRow = row;
        rowButtons[row].Text = "Press a key…";
    }

    private void ResetToDefaults()
    {
        controls.asset.RemoveAllBindingOverrides();
        controls.asset.SaveBindingOverrides();
        waitingRow = -1;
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
