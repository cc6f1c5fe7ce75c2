using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>Shows the quick save slot the menu writes at start, each time its page opens.</summary>
public class QuickSaveLabel : Component
{
    public Label label = null!;

    protected override void OnEnable() =>
        label.Text = "Quick save slot " + NumberText.Integer(Engine.Preferences.GetInt(MainMenuController.QuickSaveSlotKey));
}
