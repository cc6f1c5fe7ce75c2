using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Survival;

/// <summary>
/// A difficulty picker: a drop-down of Easy, Normal and Hard with the line under it that says what
/// the choice changes. A choice is kept in the preferences at once; a picker elsewhere in the menu
/// (the play panel and the options) follows it.
/// </summary>
public class DifficultyChoice : Component
{
    public Dropdown dropdown = null!;
    public Label summary = null!;

    private Difficulty shown = (Difficulty)(-1);

    protected override void OnStart()
    {
        dropdown.SetOptions(DifficultyTuning.Names);
        dropdown.ValueChanged += i =>
        {
            DifficultyTuning.Write(Engine.Preferences, (Difficulty)Math.Clamp(i, 0, DifficultyTuning.Names.Length - 1));
            Show();
        };
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        var now = DifficultyTuning.Read(Engine.Preferences);
        if (now == shown) return;
        shown = now;
        dropdown.SetValueWithoutNotify((int)now);
        summary.Text = DifficultyTuning.For(now).Summary;
    }
}
