using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;

namespace Overrun.Game.Content.Menu;

/// <summary>The pause overlay of a level: a dimmed screen, the pause panel and the option pages.</summary>
public static class PauseBuilder
{
    private static readonly Vector2 PanelSize = new(480, 500);

    /// <param name="onOptionsChanged">Applies changed options to the running level.</param>
    public static PauseMenu Build(Scene scene, Action<Scripts.Menu.GameSettings>? onOptionsChanged, params Component[] pausedComponents)
    {
        var canvas = Ui.CreateCanvas(scene, "PauseMenu", sortOrder: 10);
        var dim = Ui.CreateImage(canvas.Transform, "Dim", new Color(0, 0, 0, 0.55f), ImageShape.Rect, UiStyle.ReferenceResolution);
        dim.Rect.SetStretch();

        var panel = MenuWidgets.Panel(dim.Transform, "PausePanel", "Paused", PanelSize);
        panel.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var resume = MenuWidgets.ColumnButton(panel.Transform, "Resume", "RESUME", 0);
        var options = MenuWidgets.ColumnButton(panel.Transform, "Options", "OPTIONS", 1);
        var menu = MenuWidgets.ColumnButton(panel.Transform, "MainMenu", "MAIN MENU", 2);
        var quit = MenuWidgets.ColumnButton(panel.Transform, "Quit", "QUIT", 3);

        var optionsRoot = Ui.CreateElement(dim.Transform, "PauseOptions", OptionsBuilder.PageSize);
        optionsRoot.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3 * OptionsBuilder.PageSize.X / 2, OptionsBuilder.PageSize.Y));
        var pages = OptionsBuilder.Build(optionsRoot.Transform, canvas.SceneObject);
        if (onOptionsChanged is not null) pages.Options.Changed += onOptionsChanged;
        // In the pause overlay the three pages stand side by side at a smaller scale.
        optionsRoot.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var pageObjects = new[] { pages.Game, pages.Controls, pages.Graphics };
        for (int i = 0; i < pageObjects.Length; i++)
        {
            pageObjects[i].SetActive(true);
            pageObjects[i].GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(i * (OptionsBuilder.PageSize.X + 20) - 230, 0), OptionsBuilder.PageSize, new Vector2(0, 1));
        }

        var pause = canvas.SceneObject.AddComponent(new PauseMenu
        {
            overlay = dim.SceneObject,
            pausePanel = panel.SceneObject,
            optionsPanel = optionsRoot.SceneObject,
            resumeButton = resume,
            optionsButton = options,
            menuButton = menu,
            quitButton = quit,
            optionsBackButtons = pages.BackButtons,
            pausedComponents = pausedComponents,
        });
        return pause;
    }
}
