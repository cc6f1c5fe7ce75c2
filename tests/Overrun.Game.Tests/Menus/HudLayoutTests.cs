using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;

namespace Overrun.Game.Tests.Menus;

/// <summary>Where the town's HUD puts its hints: not over what the crosshair aims at, not over its own panels.</summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 576)]
    public void TheHintsStandLowUnderTheCrosshairClearOfTheHudsPanels(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Engine.Platform.ScreenWidth = width;
        host.Engine.Platform.ScreenHeight = height;
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        SceneObject Named(string name) => host.Engine.Scenes.Active.AllObjects().First(o => o.Name == name);
        Named("NoticePanel").SetActive(true); // both shown at once, as a pickup while the magazine is empty
        Named("EmptyHintPanel").SetActive(true);
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        UiRect Rect(string name) => Named(name).GetComponent<RectTransform>()!.GetWorldRect();

        float centre = height / 2f;
        foreach (string hint in new[] { "NoticePanel", "EmptyHintPanel" })
        {
            var r = Rect(hint);
            // A standing zombie at fighting range fills the middle fifth of the screen's height round the crosshair.
            Assert.True(r.Max.Y < centre - 0.2f * height, $"{hint} reaches up to {r.Max.Y:0}, within the middle of a {height} pixel screen");
            foreach (string panel in new[] { "HealthPanel", "AmmoPanel" })
                Assert.False(Overlap(r, Rect(panel)), $"{hint} covers the {panel}");
        }
        Assert.False(Overlap(Rect("NoticePanel"), Rect("EmptyHintPanel")));
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
