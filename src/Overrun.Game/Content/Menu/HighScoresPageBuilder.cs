using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.HighScores;

namespace Overrun.Game.Content.Menu;

/// <summary>The main menu's high-score page: a mode and a difficulty to pick, and that table's ten best.</summary>
public static class HighScoresPageBuilder
{
    public sealed record ScoresPage(SceneObject Page, Button Back, HighScoresPage Scores);

    public static ScoresPage Build(Transform parent, SceneObject logic)
    {
        var page = OptionsBuilder.Page(parent, "HighScoresPanel", "High scores");
        var mode = Ui.CreateDropdown(page.Transform, "ScoresMode", HighScoresPage.ModeNames, new Vector2(300, UiStyle.FieldHeight));
        MenuWidgets.Row(page.Transform, "Mode", mode.Rect, 0);
        var difficulty = Ui.CreateDropdown(page.Transform, "ScoresDifficulty", [], new Vector2(300, UiStyle.FieldHeight));
        MenuWidgets.Row(page.Transform, "Difficulty", difficulty.Rect, 1);
        var table = HighScoreTableBuilder.Build(page.Transform, logic, new Vector2(30, -300), OptionsBuilder.PageSize.X - 60, rowHeight: 52);
        var scores = logic.AddComponent(new HighScoresPage { mode = mode, difficulty = difficulty, table = table });
        return new ScoresPage(page.SceneObject, OptionsBuilder.BackButton(page.Transform), scores);
    }
}
