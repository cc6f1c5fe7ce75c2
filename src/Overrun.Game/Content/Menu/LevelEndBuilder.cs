using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;

namespace Overrun.Game.Content.Menu;

/// <summary>The panel at the end of a run of the town: a heading, the kills and the time survived, Retry and Main menu.</summary>
public static class LevelEndBuilder
{
    private static readonly Vector2 PanelSize = new(760, 470);
    private static readonly Color Lost = new(0.86f, 0.22f, 0.18f);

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
        heading.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(PanelSize.X - 60, 90), new Vector2(0.5f, 1));
        var kills = Figure(panel.Transform, "Kills", "KILLS", -170);
        var time = Figure(panel.Transform, "TimeSurvived", "TIME SURVIVED", 170);

        var buttonSize = new Vector2(320, MenuWidgets.ButtonSize.Y);
        var retry = Ui.CreateButton(panel.Transform, "Retry", "RETRY", buttonSize);
        retry.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(-170, 40), buttonSize, new Vector2(0.5f, 0));
        var menu = Ui.CreateButton(panel.Transform, "MainMenu", "MAIN MENU", buttonSize);
        menu.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(170, 40), buttonSize, new Vector2(0.5f, 0));

        var end = canvas.SceneObject.AddComponent(new LevelEnd
        {
            player = run.player,
            counter = run.counter,
            run = run,
            pauseMenu = pause,
            overlay = dim.SceneObject,
            hud = hud,
            heading = heading,
            deathColor = Lost,
            victoryColor = UiStyle.Accent,
            kills = kills,
            timeSurvived = time,
            retryButton = retry,
            menuButton = menu,
            stoppedComponents = stoppedComponents,
        });
        return end;
    }

    /// <summary>A caption over a large number, centred on <paramref name="x"/> from the panel's middle.</summary>
    private static Label Figure(Transform panel, string name, string caption, float x)
    {
        var label = Ui.CreateLabel(panel, name + "Caption", caption, new Vector2(320, 40), UiStyle.SmallFontSize, TextAlign.Center);
        label.Color = UiStyle.TextDim;
        label.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -150), new Vector2(320, 40), new Vector2(0.5f, 1));
        var value = Ui.CreateLabel(panel, name, "", new Vector2(320, 80), UiStyle.TitleFontSize, TextAlign.Center);
        value.Bold = true;
        value.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -190), new Vector2(320, 80), new Vector2(0.5f, 1));
        return value;
    }
}
