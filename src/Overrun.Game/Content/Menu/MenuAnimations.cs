/*
 * Creates the menu's animator controller with two layers built alike, whose "on" and "off" state
 * names come from MainMenuController so that both sides agree.
 */
using Overrun.Engine.Animation;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Content.Menu;

/// <summary>The menu's animator: layer 0 slides the button panel, layer 1 the option pages.</summary>
public static class MenuAnimations
{
    public const float TweenSeconds = 0.35f;

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("menu");
        // The order of these calls fixes the layer numbers that MainMenuScene passes to its
        // tweens.
        Layer(controller, "Buttons", MainMenuController.ButtonsOn, MainMenuController.ButtonsOff);
        Layer(controller, "Pages", MainMenuController.PagesOn, MainMenuController.PagesOff);
        return controller;
    }

    private static void Layer(AnimatorController controller, string name, string on, string off)
    {
        var layer = controller.AddLayer(name);
        // The default state loops, so a layer rests there until another state is played.
        layer.DefaultState = layer.AddState("Hidden", new AnimationClip(name + "-hidden", 1f, loop: true));
        layer.AddState(on, new AnimationClip(on, TweenSeconds, loop: false));
        layer.AddState(off, new AnimationClip(off, TweenSeconds, loop: false));
    }
}
