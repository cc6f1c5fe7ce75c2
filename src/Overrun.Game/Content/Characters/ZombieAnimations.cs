using System.Numerics;
using Overrun.Engine.Animation;
using static Overrun.Game.Content.Characters.HumanoidBones;
using static Overrun.Game.Content.Characters.Motion;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The zombies' clips and controllers, one per kind. The controller has one layer with the states
/// "Idle" (where it starts), "Walk" (while "IsIdle": the patrol), "Run" (while "IsRunning": the
/// chase), "Attack" (while "IsAttacking": one blow per cycle, the blow calling "AttackPlayer") and
/// "Dying" (once "IsDying" is set, from any state and for good; it ends by calling "Die").
/// </summary>
public static class ZombieAnimations
{
    public const string IsIdle = "IsIdle", IsRunning = "IsRunning", IsAttacking = "IsAttacking", IsDying = "IsDying";
    public const string IdleState = "Idle", WalkState = "Walk", RunState = "Run", AttackState = "Attack", DyingState = "Dying";
    public const string AttackPlayer = "AttackPlayer", Die = "Die";

    private static readonly Lazy<AnimatorController>[] Controllers =
        Enum.GetValues<ZombieKind>().Select(k => new Lazy<AnimatorController>(() => CreateController(ZombieStyle.Of(k)))).ToArray();

    public static AnimatorController ControllerFor(ZombieKind kind) => Controllers[(int)kind].Value;

    /// <summary>Seconds from the start of an attack cycle to its blow, and the cycle's length.</summary>
    public static (float BlowAt, float Cycle) AttackTiming(ZombieKind kind) => (ZombieStyle.Of(kind).BlowAt, ZombieStyle.Of(kind).AttackCycle);

    private static AnimatorController CreateController(ZombieStyle z)
    {
        var c = new AnimatorController($"Zombie{z.Kind}").AddBool(IsIdle).AddBool(IsRunning).AddBool(IsAttacking).AddBool(IsDying);
        var layer = c.AddLayer("Base");
        layer.AddState(IdleState, Idle(z)); // the first state: where a new zombie starts
        var walk = layer.AddState(WalkState, Walk(z));
        var run = layer.AddState(RunState, Run(z));
        var attack = layer.AddState(AttackState, Attack(z));
        var dying = layer.AddState(DyingState, Dying(z));
        // Dying is checked first and nothing leads out of it.
        layer.AddAnyStateTransition(dying, 0.15f).If(IsDying);
        layer.AddAnyStateTransition(attack, 0.15f).If(IsAttacking).IfNot(IsDying);
        layer.AddAnyStateTransition(run, 0.25f).If(IsRunning).IfNot(IsAttacking).IfNot(IsDying);
        layer.AddAnyStateTransition(walk, 0.3f).If(IsIdle).IfNot(IsRunning).IfNot(IsAttacking).IfNot(IsDying);
        return c;
    }

    private static float Hip(ZombieStyle z) => z.Build.HipHeight;

    /// <summary>The rest lean of the spine and chest bones (each carries half the hunch).</summary>
    private static float Lean(ZombieStyle z) => z.Build.Hunch * 0.5f;

    /// <summary>Standing, swaying, head lolling, arms hanging a little forward.</summary>
    private static AnimationClip Idle(ZombieStyle z) => new AnimationClip("ZombieIdle", 3f, loop: true)
        .Bob(HipsName, new Vector3(0, Hip(z) - 0.02f, 0), new Vector3(0.015f, -0.008f, 0))
        .Swing(SpineName, Pitch(Lean(z)), Euler(2, 3, 2))
        .Swing(HeadName, Euler(8, 0, 14), Euler(3, 6, 4), phase: 0.2f)
        .Swing(LeftUpperArmName, Euler(-14, 0, -4), Pitch(4))
        .Swing(RightUpperArmName, Euler(-10, 0, 6), Pitch(4), phase: 0.5f)
        .Hold(LeftLowerArmName, Pitch(-22)).Hold(RightLowerArmName, Pitch(-14))
        .Hold(LeftUpperLegName, Roll(-4)).Hold(RightUpperLegName, Euler(-4, 0, 5))
        .Hold(LeftLowerLegName, Pitch(8)).Hold(RightLowerLegName, Pitch(10));

    /// <summary>A lurching shamble: the good leg swings, the other drags, the body rolls over each step, arms held out.</summary>
    private static AnimationClip Walk(ZombieStyle z)
    {
        float good = 22f, bad = 22f * (1f - z.Drag * 0.6f);
        return new AnimationClip("ZombieWalk", z.WalkCycle, loop: true)
            .Swing(LeftUpperLegName, Pitch(-2), Pitch(-good))
            .Swing(RightUpperLegName, Pitch(-2), Pitch(-bad), phase: 0.5f)
            .Swing(LeftLowerLegName, Pitch(8), Pitch(36), phase: 0.25f, onlyForward: true)
            .Swing(RightLowerLegName, Pitch(8), Pitch(36 * (1f - z.Drag)), phase: 0.75f, onlyForward: true)
            .Swing(LeftFootName, Pitch(0), Pitch(-10), phase: 0.5f)
            .Swing(RightFootName, Euler(0, 0, -6 * z.Drag), Pitch(-6))
            .Bob(HipsName, new Vector3(0, Hip(z) - 0.03f, 0), new Vector3(0, 0.022f, 0), phase: 0.25f, cycles: 2)
            .Swing(SpineName, Pitch(Lean(z) + 4), Roll(6))
            .Swing(HeadName, Euler(6, 0, 10), Roll(-8))
            .Swing(LeftUpperArmName, Euler(z.WalkReach, 0, -6), Pitch(7), phase: 0.5f)
            .Swing(RightUpperArmName, Euler(z.WalkReach + 12, 0, 6), Pitch(7))
            .Hold(LeftLowerArmName, Pitch(-18)).Hold(RightLowerArmName, Pitch(-26));
    }

    /// <summary>A headlong run, leaning in, arms flailing opposite the legs.</summary>
    private static AnimationClip Run(ZombieStyle z) => new AnimationClip("ZombieRun", z.RunCycle, loop: true)
        .Swing(LeftUpperLegName, Pitch(-10), Pitch(-42))
        .Swing(RightUpperLegName, Pitch(-10), Pitch(-42), phase: 0.5f)
        .Swing(LeftLowerLegName, Pitch(22), Pitch(75), phase: 0.25f, onlyForward: true)
        .Swing(RightLowerLegName, Pitch(22), Pitch(75), phase: 0.75f, onlyForward: true)
        .Swing(LeftFootName, Pitch(0), Pitch(-15), phase: 0.5f)
        .Swing(RightFootName, Pitch(0), Pitch(-15))
        .Bob(HipsName, new Vector3(0, Hip(z) - 0.06f, 0), new Vector3(0, 0.04f, 0), phase: 0.25f, cycles: 2)
        .Swing(SpineName, Pitch(Lean(z) + 16), Yaw(-8))
        .Swing(HeadName, Pitch(-10), Roll(6), cycles: 2)
        .Swing(LeftUpperArmName, Euler(-45, 0, -14), Pitch(38), phase: 0.5f)
        .Swing(RightUpperArmName, Euler(-45, 0, 14), Pitch(38))
        .Swing(LeftLowerArmName, Pitch(-45), Pitch(15))
        .Swing(RightLowerArmName, Pitch(-45), Pitch(15), phase: 0.5f);

    /// <summary>
    /// Wind up, strike at the blow (which calls "AttackPlayer"), recover. The brute brings both fists
    /// down from overhead; the others rake with the right arm while the left grabs.
    /// </summary>
    private static AnimationClip Attack(ZombieStyle z)
    {
        float cycle = z.AttackCycle, blow = z.BlowAt;
        float windUp = blow * 0.6f, recover = blow + (cycle - blow) * 0.45f;
        bool smash = z.Kind == ZombieKind.Brute;
        var raisedRight = smash ? Euler(-165, 0, -10) : Euler(-120, 0, 35);
        var struckRight = smash ? Euler(-55, 0, -12) : Euler(-60, 0, -30);
        var raisedLeft = smash ? Euler(-165, 0, 10) : Euler(-80, 0, -10);
        var struckLeft = smash ? Euler(-55, 0, 12) : Euler(-70, 0, -5);
        return new AnimationClip("ZombieAttack", cycle, loop: true)
            .Rotate(RightUpperArmName, (0f, Euler(-60, 0, 10)), (windUp, raisedRight), (blow, struckRight), (recover, struckRight), (cycle, Euler(-60, 0, 10)))
            .Rotate(LeftUpperArmName, (0f, Euler(-70, 0, -10)), (windUp, raisedLeft), (blow, struckLeft), (recover, struckLeft), (cycle, Euler(-70, 0, -10)))
            .Rotate(RightLowerArmName, (0f, Pitch(-30)), (windUp, Pitch(-70)), (blow, Pitch(-10)), (cycle, Pitch(-30)))
            .Rotate(LeftLowerArmName, (0f, Pitch(-30)), (windUp, Pitch(smash ? -70 : -40)), (blow, Pitch(-15)), (cycle, Pitch(-30)))
            .Rotate(SpineName, (0f, Pitch(Lean(z))), (windUp, Euler(Lean(z) - 12, smash ? 0 : -18, 0)), (blow, Euler(Lean(z) + 22, smash ? 0 : 14, 0)), (recover, Pitch(Lean(z) + 14)), (cycle, Pitch(Lean(z))))
            .Rotate(HeadName, (0f, Pitch(4)), (windUp, Pitch(-10)), (blow, Pitch(12)), (cycle, Pitch(4)))
            .Rotate(HipsName, (0f, Yaw(0)), (windUp, Yaw(smash ? 0 : -8)), (blow, Yaw(smash ? 0 : 10)), (cycle, Yaw(0)))
            .Hold(LeftUpperLegName, Pitch(-18)).Hold(RightUpperLegName, Pitch(12))
            .Hold(LeftLowerLegName, Pitch(22)).Hold(RightLowerLegName, Pitch(10))
            .Move(HipsName, (0f, new Vector3(0, Hip(z) - 0.03f, 0)), (blow, new Vector3(0, Hip(z) - 0.08f, 0.04f)), (cycle, new Vector3(0, Hip(z) - 0.03f, 0)))
            .Event(blow, AttackPlayer);
    }

    /// <summary>A stagger back, the knees give, a fall onto the back; "Die" at the end.</summary>
    private static AnimationClip Dying(ZombieStyle z)
    {
        float cycle = z.DyingLength, hip = Hip(z);
        float stagger = cycle * 0.25f, buckle = cycle * 0.5f, down = cycle * 0.72f;
        return new AnimationClip("ZombieDying", cycle, loop: false)
            .Move(HipsName, (0f, new Vector3(0, hip, 0)), (stagger, new Vector3(0, hip - 0.03f, -0.15f)), (buckle, new Vector3(0, hip * 0.6f, -0.3f)),
                (down, new Vector3(0, 0.14f * z.Build.Thickness + 0.04f, -0.55f)), (cycle, new Vector3(0, 0.12f * z.Build.Thickness + 0.04f, -0.58f)))
            .Rotate(HipsName, (0f, Pitch(0)), (stagger, Pitch(-12)), (buckle, Pitch(-30)), (down, Euler(-86, 8, 4)), (cycle, Euler(-88, 8, 6)))
            .Rotate(SpineName, (0f, Pitch(Lean(z))), (stagger, Pitch(-10)), (buckle, Pitch(10)), (down, Pitch(-4)), (cycle, Pitch(-2)))
            .Rotate(HeadName, (0f, Pitch(0)), (stagger, Pitch(-25)), (buckle, Pitch(15)), (down, Euler(-20, 30, 0)), (cycle, Euler(-10, 40, 0)))
            .Rotate(LeftUpperLegName, (0f, Pitch(0)), (stagger, Pitch(12)), (buckle, Pitch(-50)), (down, Euler(-20, 0, -8)), (cycle, Euler(-14, 0, -10)))
            .Rotate(RightUpperLegName, (0f, Pitch(0)), (stagger, Pitch(-20)), (buckle, Pitch(-70)), (down, Euler(-40, 0, 10)), (cycle, Euler(-34, 0, 12)))
            .Rotate(LeftLowerLegName, (0f, Pitch(5)), (stagger, Pitch(10)), (buckle, Pitch(80)), (down, Pitch(30)), (cycle, Pitch(26)))
            .Rotate(RightLowerLegName, (0f, Pitch(5)), (stagger, Pitch(30)), (buckle, Pitch(95)), (down, Pitch(60)), (cycle, Pitch(55)))
            .Rotate(LeftUpperArmName, (0f, Pitch(-30)), (stagger, Euler(-80, 0, -30)), (buckle, Euler(-120, 0, -50)), (down, Euler(-150, 0, -70)), (cycle, Euler(-160, 0, -75)))
            .Rotate(RightUpperArmName, (0f, Pitch(-30)), (stagger, Euler(-60, 0, 40)), (buckle, Euler(-100, 0, 60)), (down, Euler(-130, 0, 80)), (cycle, Euler(-135, 0, 85)))
            .Rotate(LeftLowerArmName, (0f, Pitch(-20)), (buckle, Pitch(-50)), (cycle, Pitch(-10)))
            .Rotate(RightLowerArmName, (0f, Pitch(-20)), (buckle, Pitch(-40)), (cycle, Pitch(-25)))
            .Event(cycle, Die);
    }
}
