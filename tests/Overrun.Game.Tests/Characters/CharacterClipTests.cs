/*
 * Inspects the animation controllers of the soldier and the zombies as data, without a scene or a
 * running animator. ClipOf fetches the clip of a state and Events reduces it to name and time
 * pairs, which the tests compare with the timing constants. Renaming an event, moving it or
 * changing a clip's length therefore fails here.
 */
using Overrun.Engine.Animation;
using Overrun.Game.Content.Characters;

namespace Overrun.Game.Tests.Characters;

/// <summary>The clips carry the events the game's components rely on, at the right moments.</summary>
public class CharacterClipTests
{
    /// <summary>
    /// A missing state and a state without a clip both end in the same exception, so a test never
    /// goes on with a null clip.
    /// </summary>
    private static AnimationClip ClipOf(AnimatorController c, int layer, string state) =>
        c.Layers[layer].FindState(state)?.Clip ?? throw new Xunit.Sdk.XunitException($"no clip state {state} on layer {layer}");

    private static IEnumerable<(string, float)> Events(AnimationClip clip) => clip.Events.Select(e => (e.MethodName, e.Time));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSoldiersJumpAndReloadCarryTheirEvents(bool alternative)
    {
        var c = alternative ? PlayerAnimations.AlternativeController : PlayerAnimations.Controller;
        var jump = ClipOf(c, PlayerAnimations.BaseLayer, PlayerAnimations.JumpState);
        // Names, times and order must all match exactly, with the closing event on the clip's very
        // last moment.
        Assert.Equal([("StartJumpAnimation", PlayerAnimations.JumpTakeOff), ("EndJumpAnimation", jump.Length)], Events(jump));

        var reload = ClipOf(c, PlayerAnimations.UpperBodyLayer, PlayerAnimations.ReloadState);
        Assert.Equal(2f, reload.Length); // matches the rifle's two-second reload
        var names = reload.Events.Select(e => e.MethodName).ToList();
        // The alternative controller brackets the same three magazine events with a start and an
        // end event.
        Assert.Equal(alternative
            ? ["StartReloadingAnimation", "MagOut", "MagIn", "Releaseslide", "EndReloadingAnimation"]
            : ["MagOut", "MagIn", "Releaseslide"], names);

        var fire = ClipOf(c, PlayerAnimations.UpperBodyLayer, PlayerAnimations.FireState);
        Assert.Equal(alternative ? ["StartFireAnimation", "EndFireAnimation"] : [], fire.Events.Select(e => e.MethodName));
        // The alternative's upper body layer starts at weight zero, so its clips count for their
        // events and not for the pose.
        Assert.Equal(alternative ? 0f : 1f, c.Layers[PlayerAnimations.UpperBodyLayer].DefaultWeight);
        Assert.Equal(0f, c.Layers[PlayerAnimations.JumpLayer].DefaultWeight);

        var parameters = c.Parameters.Select(p => p.Name).ToHashSet();
        // Both controllers must hold the whole list, so either can be given the parameters of the
        // other's style.
        foreach (var name in new[] { "vInput", "hInput", "IsJumping", "Walking", "Running", "Crouching", "Aiming", "IsFiring", "Reload", "IsWalking", "IsRunning", "IsReloading" })
            Assert.Contains(name, parameters);
    }

    [Theory]
    [InlineData(ZombieKind.Walker)]
    [InlineData(ZombieKind.Brute)]
    [InlineData(ZombieKind.Runner)]
    public void EachZombieBlowsOncePerAttackAndDiesAtTheEndOfItsFall(ZombieKind kind)
    {
        var c = ZombieAnimations.ControllerFor(kind);
        var attack = ClipOf(c, 0, ZombieAnimations.AttackState);
        // The clip loops with a single blow event in it, which gives one blow in each pass.
        Assert.True(attack.Loop);
        Assert.Equal([("AttackPlayer", ZombieAnimations.AttackTiming(kind).BlowAt)], Events(attack));
        var dying = ClipOf(c, 0, ZombieAnimations.DyingState);
        Assert.False(dying.Loop);
        // Die sits at the clip's end, so the fall is played out before the event is raised.
        Assert.Equal([("Die", dying.Length)], Events(dying));
        Assert.InRange(ClipOf(c, 0, ZombieAnimations.WalkState).Length, 1f, 1.6f);
        Assert.InRange(ClipOf(c, 0, ZombieAnimations.RunState).Length, 0.5f, 0.9f);
    }

    [Fact]
    public void TheSoldiersCyclesHaveBelievableLengths()
    {
        var c = PlayerAnimations.Controller;
        var blend = c.Layers[0].FindState(PlayerAnimations.LocomotionState)!.Blend!;
        Assert.Equal(5, blend.Children.Count);
        // The first child is skipped and its length left unchecked; the other four must be equally
        // long.
        Assert.All(blend.Children.Skip(1), child => Assert.Equal(1f, child.Clip.Length)); // the walks: one second a cycle
        Assert.Equal(0.7f, ClipOf(c, 0, PlayerAnimations.RunState).Length);
    }
}
