using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Save;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// Continue in the menu: offered only when a saved run of the town can be read, described beside
/// the button, and played on from where it was left. A save that cannot be read is reported, set
/// aside, and Continue stays greyed out.
/// </summary>
public class ContinueOption : Component
{
    public Button[] continueButtons = [];
    public Label description = null!;
    public MainMenuController menu = null!;
    /// <summary>Build index of the town.</summary>
    public int levelIndex;

    public const string NoSave = "No saved run yet: leave the town through the pause menu to keep one.";
    public const string Unreadable = "The saved run could not be read. It was set aside.";

    private SavedRun? saved;

    /// <summary>Runs after the menu controller's start, which writes the quick save slot the file belongs to.</summary>
    protected override void OnStart()
    {
        var file = RunSaveFile.For(Engine);
        bool existed = file.Exists;
        saved = file.Load();
        description.Text = saved is { } run ? Describe(run) : existed ? Unreadable : NoSave;
        foreach (var button in continueButtons)
        {
            button.Interactable = saved is not null;
            button.Clicked += Continue;
        }
    }

    public void Continue()
    {
        if (saved is null) return;
        ContinueRun.Request(Engine, saved);
        menu.newGame(levelIndex);
    }

    public static string Describe(SavedRun run) =>
        $"Health {NumberText.General(run.Player.Health)}   ·   {NumberText.Integer(run.Player.Magazine)} / {NumberText.Integer(run.Player.Reserve)} rounds   ·   "
        + $"{NumberText.Integer(run.Zombies.Count)} zombies left   ·   {LevelEnd.Clock(run.SecondsSurvived)} survived";
}
