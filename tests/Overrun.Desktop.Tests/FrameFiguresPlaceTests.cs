/*
 * Loads the main menu or the level in a headless host and checks that the corner the performance
 * overlay picks for its text overlaps no drawn widget. The screen size is set before the scene
 * loads, and the pause menu opens after two steps of the level. Once the layout is updated, the
 * overlay's box is compared with each active widget that Drawn accepts and that fills at most half
 * the screen.
 */
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Scripts;

namespace Overrun.Desktop.Tests;

/// <summary>The F3 frame figures find a corner where no menu, heading or HUD panel is.</summary>
public sealed class FrameFiguresPlaceTests
{
    /// <summary>Widest the figures' lines are drawn, in pixels.</summary>
    private const int TextWidth = 280;

    /// <summary>
    /// The names steer the test: any but "the main menu" loads the level, and "the pause's options"
    /// also opens that menu.
    /// </summary>
    public static TheoryData<string, int, int> Screens => new()
    {
        { "the main menu", 1280, 720 },
        { "the main menu", 1920, 1080 },
        { "the town", 1280, 720 },
        { "the pause's options", 1280, 720 },
        { "the pause's options", 1024, 576 },
        { "the main menu", 1024, 576 },
        { "the town", 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheFiguresCoverNothingOfTheScreen(string screen, int width, int height)
    {
        using var host = new HeadlessHost();
        host.Engine.Platform.ScreenWidth = width;
        host.Engine.Platform.ScreenHeight = height;
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(screen == "the main menu" ? MainMenuScene.Name : LevelScene.Name);
        host.Step(2);
        if (screen == "the pause's options")
        {
            var pause = host.Engine.Find("PauseMenu")!.GetComponent<PauseMenu>()!;
            pause.Pause();
            pause.OpenOptions();
            host.Step();
        }
        host.Engine.Module<UIEventSystem>().UpdateLayout();

        var overlay = new PerformanceOverlay();
        var (x, y, w, h) = overlay.Box(overlay.FreeCorner(host.Engine, TextWidth), width, height, TextWidth);
        // The overlay's y counts down from the top: at height 720, y 10 and h 100 put the bottom
        // edge at 610.
        var box = new UiRect(new System.Numerics.Vector2(x, height - y - h), new System.Numerics.Vector2(w, h)); // to the interface's bottom-left origin
        foreach (var obj in host.Engine.Scenes.Active.AllObjects().Where(o => o.ActiveInHierarchy))
        {
            if (obj.GetComponent<Widget>() is not { IsActiveAndEnabled: true } widget || !Drawn(widget)) continue;
            var rect = widget.Rect.GetWorldRect();
            if (rect.Width * rect.Height > 0.5f * width * height) continue; // a backdrop or a dimming layer
            // Strict comparisons let a widget touch the box's edge without counting as covered.
            bool overlap = box.X < rect.Max.X && rect.X < box.Max.X && box.Y < rect.Max.Y && rect.Y < box.Max.Y;
            Assert.False(overlap, $"on {screen} at {width}×{height} the figures cover '{obj.Name}'");
        }
    }

    /// <summary>
    /// Empty labels and fully transparent images show nothing, so the figures may lie over them.
    /// </summary>
    private static bool Drawn(Widget widget) => widget switch
    {
        Label label => label.Text.Length > 0,
        Image image => image.Color.A > 0,
        ScrollArea => false,
        _ => true,
    };
}
