/*
 * Plays the reload through a complete player and checks the action state, the ammunition and the
 * weights of the right hand and the grip. GameplayFixture supplies player, keys and host; each
 * test steps it twice first, then presses keys and steps on.
 */
using Overrun.Engine.Input;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class ActionStateTests
{
    [Fact]
    public void ReloadButtonWithAPartlyEmptyMagazineReloadsAndTheGripEasesBack()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var p = f.Player;
        // Ten rounds short of the 30 in a full magazine, so the reload is allowed.
        p.Rifle.currentBullets = 20;
        f.Tap(Key.R);
        Assert.Equal(p.Action.reloadState, p.Action.currentState);
        Assert.True(p.Rifle.IsReloading);
        Assert.Equal((0f, 0f), (p.Body.RightHandAim.Weight, p.Body.GripIK.Weight));

        f.Host.StepSeconds(2f);
        Assert.Equal(p.Action.defaultState, p.Action.currentState);
        Assert.Equal(30, p.Rifle.currentBullets);
        // From 0 at 60 fps the grip passes 0.9 after 13 frames of easing at 10 per second.
        float w = p.Body.GripIK.Weight;
        Assert.InRange(w, 0f, 0.9f);
        f.Step(14);
        Assert.True(p.Body.GripIK.Weight > 0.9f);
    }

    [Fact]
    public void AFullMagazineIgnoresTheReloadButton()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        f.Tap(Key.R);
        Assert.Equal(f.Player.Action.defaultState, f.Player.Action.currentState);
        Assert.False(f.Player.Rifle.IsReloading);
    }

    [Fact]
    public void WhileRunningTheRightHandStaysDownButTheGripComesBack()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var body = f.Player.Body;
        f.Press(Key.W);
        f.Press(Key.LeftShift);
        f.Step(2);
        // Set halfway so that a recovery can be seen. Closing a sixth of the gap per frame leaves
        // about 0.002 after 30 frames, well inside the limit.
        body.GripIK.Weight = 0.5f;
        f.Step(30);
        Assert.Equal(0f, body.RightHandAim.Weight);
        Assert.True(body.GripIK.Weight > 0.99f);
    }

    [Fact]
    public void TheReloadAnimationEventsHideAndShowTheMagazine()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var action = f.Player.Action;
        // The event methods are called directly, so this covers their effect without the clip or
        // its timing.
        action.MagOut();
        Assert.False(f.Player.Body.Magazine.ActiveSelf);
        action.MagIn();
        Assert.True(f.Player.Body.Magazine.ActiveSelf);
        action.Releaseslide();
        Assert.Empty(f.Host.MemoryLog.ErrorLines);
    }
}
