using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Content.Menu;

/// <summary>A difficulty drop-down with the line under it that says what the choice changes.</summary>
public static class DifficultyPickerBuilder
{
    /// <param name="topLeft">The picker's top-left corner from the parent's top-left; the line goes under the drop-down.</param>
    public static DifficultyChoice Build(Transform parent, SceneObject logic, Vector2 topLeft, float width, string caption = "Difficulty")
    {
        var dropdown = Ui.CreateDropdown(parent, "Difficulty", DifficultyTuning.Names, new Vector2(220, UiStyle.FieldHeight));
        var label = Ui.CreateLabel(parent, "DifficultyCaption", caption, new Vector2(width - 240, UiStyle.FieldHeight), UiStyle.BodyFontSize);
        label.Rect.SetAnchored(new Vector2(0, 1), new Vector2(topLeft.X, topLeft.Y - 6), new Vector2(width - 240, UiStyle.FieldHeight), new Vector2(0, 1));
        dropdown.Rect.SetAnchored(new Vector2(0, 1), new Vector2(topLeft.X + width - 220, topLeft.Y), dropdown.Rect.Size, new Vector2(0, 1));
        var summary = Ui.CreateLabel(parent, "DifficultySummary", "", new Vector2(width, 64), UiStyle.SmallFontSize);
        summary.Wrap = true;
        summary.Color = UiStyle.TextDim;
        summary.Rect.SetAnchored(new Vector2(0, 1), new Vector2(topLeft.X, topLeft.Y - UiStyle.FieldHeight - 6), new Vector2(width, 64), new Vector2(0, 1));
        return logic.AddComponent(new DifficultyChoice { dropdown = dropdown, summary = summary });
    }
}
