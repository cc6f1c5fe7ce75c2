using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.HighScores;

namespace Overrun.Game.Content.Menu;

/// <summary>
/// The panel at the end of a run of the town: a heading, the run's figures (kills, time survived,
/// waves, accuracy, score), "New best!" when it tops its table, the table of best scores, Retry and Main menu.
/// </summary>
public static class LevelEndBuilder
{
    private static readonly Vector2 PanelSize = new(1120, 900);
    private static readonly Color Lost = new(0.86f, 0.22f, 0.18f);
    private const float FigureWidth = 200;

    public static LevelEnd Build(Scene scene, LevelRun run, PauseMenu pause, SceneObject? hud, params Component[] stoppedComponents)
    {
        var canvas = Ui.CreateCanvas(scene, "LevelEnd", sortOrder: 20);
        canvas.FitInside = true;
        var dim = Ui.CreateImage(canvas.Transform, "Dim", new Color(0, 0, 0, 0.6f), ImageShape.Rect, UiStyle.ReferenceResolution);
        dim.Rect.SetStretch();
        var panel = Ui.CreatePanel(dim.Transform, "EndPanel", PanelSize);
        panel.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);

        var heading = Ui.CreateLabel(panel.Transform, "Heading", "", new Vector2(PanelSize.X - 60, 90), UiStyle.TitleFontSize, TextAlign.Center);
        heading.Bold = true;
        heading.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(PanelSize.X - 60, 90), new Vector2(0.5f, 1));
        var kills = Figure(panel.Transform, "Kills", "KILLS", -2);
        var time = Figure(panel.Transform, "TimeSurvived", "TIME", -1);
        var waves = Figure(panel.Transform, "Waves", "WAVES", 0);
        var accuracy = Figure(panel.Transform, "Accuracy", "ACCURACY", 1);
        var score = Figure(panel.Transform, "Score", "SCORE", 2);
        score.Color = UiStyle.Accent;

        var best = Ui.CreatePanel(panel.Transform, "NewBest", new Vector2(260, 54));
        best.Color = UiStyle.Accent;
        best.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(2 * FigureWidth, -118), new Vector2(260, 54), new Vector2(0.5f, 1));
        var bestText = Ui.CreateLabel(best.Transform, "NewBestText", "NEW BEST!", new Vector2(260, 54), UiStyle.BodyFontSize, TextAlign.Center);
        bestText.Bold = true;
        bestText.Color = new Color(0.08f, 0.08f, 0.1f);
        bestText.Rect.SetStretch();

        var tableHeading = Ui.CreateLabel(panel.Transform, "TableHeading", "", new Vector2(PanelSize.X - 120, 44), UiStyle.SmallFontSize, TextAlign.Center);
        tableHeading.Color = UiStyle.TextDim;
        tableHeading.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(PanelSize.X - 120, 44), new Vector2(0.5f, 1));
        var table = HighScoreTableBuilder.Build(panel.Transform, canvas.SceneObject, new Vector2(60, -375), PanelSize.X - 120, rowHeight: 34);

        var buttonSize = new Vector2(320, MenuWidgets.ButtonSize.Y);
        var retry = Ui.CreateButton(panel.Transform, "Retry", "RETRY", buttonSize);
        retry.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(-170, 34), buttonSize, new Vector2(0.5f, 0));
        var menu = Ui.CreateButton(panel.Transform, "MainMenu", "MAIN MENU", buttonSize);
        menu.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(170, 34), buttonSize, new Vector2(0.5f, 0));

        var end = canvas.SceneObject.AddComponent(new LevelEnd
        {
            player = run.player,
            run = run,
            pauseMenu = pause,
            overlay = dim.SceneObject,
            hud = hud,
            heading = heading,
            deathColor = Lost,
            victoryColor = UiStyle.Accent,
            kills = kills,
            timeSurvived = time,
            waves = waves,
            accuracy = accuracy,
            score = score,
            newBest = best.SceneObject,
            table = table,
            tableHeading = tableHeading,
            retryButton = retry,
            menuButton = menu,
            stoppedComponents = stoppedComponents,
            retryScene = scene.Name,
        });
        return end;
    }

    /// <summary>A caption over a large number, in column <paramref name="column"/> from the panel's middle.</summary>
    private static Label Figure(Transform panel, string name, string caption, int column)
    {
        float x = column * FigureWidth;
        var size = new Vector2(FigureWidth, 40);
        var label = Ui.CreateLabel(panel, name + "Caption", caption, size, UiStyle.SmallFontSize, TextAlign.Center);
        label.Color = UiStyle.TextDim;
        label.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -180), size, new Vector2(0.5f, 1));
        var value = Ui.CreateLabel(panel, name, "", new Vector2(FigureWidth, 70), UiStyle.HeadingFontSize, TextAlign.Center);
        value.Bold = true;
        value.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -220), new Vector2(FigureWidth, 70), new Vector2(0.5f, 1));
        return value;
    }
}
