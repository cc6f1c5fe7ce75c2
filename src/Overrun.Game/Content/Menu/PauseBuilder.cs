/*
 * Builds the pause menu's canvas and hands its parts to a PauseMenu component, which is returned.
 * Everything visible hangs under the dimmed image: the pause panel, the options root with its list
 * and pages, and the control hints. The components go on the canvas object above it, so they don't
 * depend on the dimmed image being active. OptionsBuilder and SoundPageBuilder supply the pages,
 * and the arrays of buttons and pages must keep one common order.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;

namespace Overrun.Game.Content.Menu;

/// <summary>The pause overlay of a level: a dimmed screen, the pause panel and the option pages.</summary>
public static class PauseBuilder
{
    /// <summary>
    /// Holds four column buttons: the last starts at -110 - 3 * 94 = -392 and ends at -468, within
    /// the 500.
    /// </summary>
    private static readonly Vector2 PanelSize = new(480, 500);
    /// <summary>
    /// Holds five buttons, the last ending at -562. A sixth would need 94 more.
    /// </summary>
    private static readonly Vector2 ListSize = new(480, 590);
    private const float Gap = 20;

    /// <param name="onOptionsChanged">Applies changed options to the running level.</param>
    public static PauseMenu Build(Scene scene, Action<Scripts.Menu.GameSettings>? onOptionsChanged, params Component[] pausedComponents)
    {
        var canvas = Ui.CreateCanvas(scene, "PauseMenu", sortOrder: 10);
        canvas.FitInside = true; // the options beside their list are wide: they must stay on a narrow window too
        var dim = Ui.CreateImage(canvas.Transform, "Dim", new Color(0, 0, 0, 0.55f), ImageShape.Rect, UiStyle.ReferenceResolution);
        dim.Rect.SetStretch();

        var panel = MenuWidgets.Panel(dim.Transform, "PausePanel", "Paused", PanelSize);
        // Panel has pinned it to the top left, so it is anchored again, now to the middle of the
        // screen.
        panel.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var resume = MenuWidgets.ColumnButton(panel.Transform, "Resume", "RESUME", 0);
        var options = MenuWidgets.ColumnButton(panel.Transform, "Options", "OPTIONS", 1);
        var menu = MenuWidgets.ColumnButton(panel.Transform, "MainMenu", "MAIN MENU", 2);
        var quit = MenuWidgets.ColumnButton(panel.Transform, "Quit", "QUIT", 3);

        // Options: the main menu's list of pages on the left and the one page it opened beside it.
        var optionsSize = new Vector2(ListSize.X + Gap + OptionsBuilder.PageSize.X, OptionsBuilder.PageSize.Y);
        // The root is as wide as list, gap and page together, 480 + 20 + 760 = 1260, so the pair
        // is centred as one block. The list keeps the top-left place that Panel gives it.
        var optionsRoot = Ui.CreateElement(dim.Transform, "PauseOptions", optionsSize);
        optionsRoot.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, optionsSize);
        var list = MenuWidgets.Panel(optionsRoot.Transform, "OptionsList", "Options", ListSize);
        // Same order as optionPages below: game, controls, graphics, sound. The position in the
        // array is what ties a button to its page.
        var pageButtons = new[]
        {
            MenuWidgets.ColumnButton(list.Transform, "Game", "GAME", 0),
            MenuWidgets.ColumnButton(list.Transform, "Controls", "CONTROLS", 1),
            MenuWidgets.ColumnButton(list.Transform, "Graphics", "GRAPHICS", 2),
            MenuWidgets.ColumnButton(list.Transform, "Sound", "SOUND", 3),
        };
        var listBack = MenuWidgets.ColumnButton(list.Transform, "Back", "BACK", 4);
        var pagesRoot = Ui.CreateElement(optionsRoot.Transform, "Pages", OptionsBuilder.PageSize);
        pagesRoot.SetAnchored(new Vector2(0, 1), new Vector2(ListSize.X + Gap, 0), OptionsBuilder.PageSize, new Vector2(0, 1));
        // The canvas object serves as the logic object, because it lies above the parts that get
        // switched on and off.
        var pages = OptionsBuilder.Build(pagesRoot.Transform, canvas.SceneObject);
        var sound = SoundPageBuilder.Build(pagesRoot.Transform, canvas.SceneObject);
        // Without a handler the settings pages are still built and usable; only the running level
        // isn't told of changes.
        if (onOptionsChanged is not null) pages.Options.Changed += onOptionsChanged;

        Scripts.Menu.ControlHints.Build(dim.Transform, y: 2, keys: "↑ ↓  move     Enter  select     Esc  back", buttons: "D-pad  move     (A)  select     (B)  back     LB / RB  pages     Start  resume");

        // The list's back button comes first in optionsBackButtons, followed by those of the pages
        // in page order. With no pausedComponents passed, the params array is empty, not null.
        var pause = canvas.SceneObject.AddComponent(new PauseMenu
        {
            overlay = dim.SceneObject,
            pausePanel = panel.SceneObject,
            optionsPanel = optionsRoot.SceneObject,
            resumeButton = resume,
            optionsButton = options,
            menuButton = menu,
            quitButton = quit,
            optionPages = [pages.Game, pages.Controls, pages.Graphics, sound.Page],
            pageButtons = pageButtons,
            optionsBackButtons = [listBack, .. pages.BackButtons, sound.Back],
            rebinder = pages.Rebinder,
            pausedComponents = pausedComponents,
        });
        // The shoulder buttons step through the pages the list's buttons open.
        list.SceneObject.AddComponent(new FocusScope { PageButtons = pause.pageButtons, Pages = pause.optionPages });
        return pause;
    }
}
