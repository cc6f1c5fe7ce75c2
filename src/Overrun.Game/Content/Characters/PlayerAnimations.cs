using System.Numerics;
using Overrun.Engine.Animation;
using static Overrun.Game.Content.Characters.HumanoidBones;
using static Overrun.Game.Content.Characters.Motion;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The soldier's clips and its animation controller.
/// Layer 0 "Base": locomotion (a 2D blend of idle and the four walks by "hInput" across and
/// "vInput" along), run, crouch (idle and walk) and jump; in the alternative controller idle,
/// walk, run and jump by "IsWalking", "IsRunning" and "IsJumping".
/// Layer 1 "UpperBody" (shoulders and arms): the rifle held at the hip, aimed, fired, reloaded.
/// Layer 2 "Jump" (whole body, weight 0 unless raised): the jump again, for controllers that lift
/// the jump by layer weight.
/// </summary>
public static class PlayerAnimations
{
    // Parameters.
    public const string VInput = "vInput", HInput = "hInput";
    public const string Walking = "Walking", Running = "Running", Crouching = "Crouching", IsJumping = "IsJumping";
    public const string Aiming = "Aiming", IsFiring = "IsFiring", Reload = "Reload";
    public const string IsWalking = "IsWalking", IsRunning = "IsRunning", IsReloading = "IsReloading";

    // Layers and states.
    public const int BaseLayer = 0, UpperBodyLayer = 1, JumpLayer = 2;
    public const string LocomotionState = "Locomotion", IdleState = "Idle", WalkState = "Walk", RunState = "Run", CrouchIdleState = "CrouchIdle", CrouchWalkState = "CrouchWalk", JumpState = "Jump";
    public const string HoldState = "Hold", AimState = "Aim", FireState = "Fire", AimFireState = "AimFire", ReloadState = "Reload", EmptyState = "Empty";

    // Event methods.
    public const string StartJumpAnimation = "StartJumpAnimation", EndJumpAnimation = "EndJumpAnimation";
    public const string MagOut = "MagOut", MagIn = "MagIn", Releaseslide = "Releaseslide";
    public const string StartFireAnimation = "StartFireAnimation", EndFireAnimation = "EndFireAnimation";
    public const string StartReloadingAnimation = "StartReloadingAnimation", EndReloadingAnimation = "EndReloadingAnimation";

    // Timing, seconds.
    public const float WalkCycle = 1.0f, RunCycle = 0.7f, CrouchCycle = 1.2f, JumpLength = 0.9f, ReloadLength = 2.0f, ShotCycle = 1f / 15f * 2f;
    public const float JumpTakeOff = 0.2f, MagOutAt = 0.5f, MagInAt = 1.2f, ReleaseslideAt = 1.7f;

    /// <summary>A grown man's arms: long enough for the left hand to reach the handguard of a rifle held at the right side.</summary>
    public static readonly BodyBuild Build = new() { UpperArm = 0.31f, LowerArm = 0.29f };

    /// <summary>
    /// The chest's turn to the right while the rifle is up: the shooter's bladed stance, which
    /// brings the left shoulder forward to the handguard and shows the rifle past the right arm to
    /// the camera over that shoulder.
    /// </summary>
    public const float Blade = 16f;

    private static readonly Lazy<AnimatorController> MainController = new(() => CreateController(alternative: false));
    private static readonly Lazy<AnimatorController> AltController = new(() => CreateController(alternative: true));

    /// <summary>The controller of the soldier driven by the movement, aim and weapon state machines.</summary>
    public static AnimatorController Controller => MainController.Value;

    /// <summary>
    /// The same for the stand-alone character controllers: the upper-body layer starts at weight 0
    /// (raised during a reload), the reload clip also calls "StartReloadingAnimation" at its start and
    /// "EndReloadingAnimation" at its end, and the fire clip "StartFireAnimation" and "EndFireAnimation".
    /// </summary>
    public static AnimatorController AlternativeController => AltController.Value;

    private static float Hip => Build.HipHeight;

    private static AnimatorController CreateController(bool alternative)
    {
        var c = new AnimatorController(alternative ? "SoldierAlternative" : "Soldier")
            .AddFloat(VInput).AddFloat(HInput)
            .AddBool(Walking).AddBool(Running).AddBool(Crouching).AddBool(IsJumping)
            .AddBool(Aiming).AddBool(IsFiring).AddTrigger(Reload)
            .AddBool(IsWalking).AddBool(IsRunning).AddBool(IsReloading);

        // ---- Base: the legs and the body's carriage ----
        if (alternative) AddFacingBase(c);
        else AddAimingBase(c);

        // ---- Upper body: what the arms do with the rifle ----
        var arms = c.AddLayer("UpperBody", alternative ? 0f : 1f, new BoneMask(LeftShoulderName, RightShoulderName));
        var hold = arms.AddState(HoldState, HoldRifle());
        var aim = arms.AddState(AimState, AimRifle());
        var fire = arms.AddState(FireState, Fire("Fire", aimed: false, alternative));
        var aimFire = arms.AddState(AimFireState, Fire("AimFire", aimed: true, alternative));
        var reload = arms.AddState(ReloadState, ReloadRifle(alternative));
        arms.AddTransition(hold, aim, 0.15f).If(Aiming);
        arms.AddTransition(aim, hold, 0.2f).IfNot(Aiming);
        arms.AddTransition(hold, fire, 0.05f).If(IsFiring);
        arms.AddTransition(aim, aimFire, 0.05f).If(IsFiring);
        arms.AddTransition(fire, hold, 0.1f).IfNot(IsFiring);
        arms.AddTransition(aimFire, aim, 0.1f).IfNot(IsFiring);
        arms.AddTransition(fire, aimFire, 0.15f).If(Aiming);
        arms.AddTransition(aimFire, fire, 0.2f).IfNot(Aiming);
        arms.AddAnyStateTransition(reload, 0.15f).If(Reload);
        arms.AddTransition(reload, hold, 0.2f).AfterExitTime(1f);

        // ---- Jump overlay, lifted by its layer weight ----
        var jumpLayer = c.AddLayer("Jump", 0f);
        var still = jumpLayer.AddEmptyState(EmptyState);
        var airborne = jumpLayer.AddState(JumpState, Jump(withEvents: false));
        jumpLayer.AddTransition(still, airborne, 0.1f).If(IsJumping);
        jumpLayer.AddTransition(airborne, still, 0.2f).IfNot(IsJumping);
        return c;
    }

    /// <summary>
    /// The base layer of the aiming soldier: the body faces the look direction, so the move input
    /// picks the walk direction from a blend of idle and the four walks.
    /// </summary>
    private static void AddAimingBase(AnimatorController c)
    {
        var body = c.AddLayer("Base");
        var locomotion = body.AddState(LocomotionState, new BlendTree2D(HInput, VInput)
            .Add(Idle(), 0, 0)
            .Add(Walk("WalkForward", forward: 1f), 0, 1)
            .Add(Walk("WalkBack", forward: -0.8f), 0, -1)
            .Add(Strafe("WalkRight", side: 1f), 1, 0)
            .Add(Strafe("WalkLeft", side: -1f), -1, 0));
        var run = body.AddState(RunState, Run());
        var crouchIdle = body.AddState(CrouchIdleState, CrouchIdle());
        var crouchWalk = body.AddState(CrouchWalkState, CrouchWalk());
        var jump = body.AddState(JumpState, Jump(withEvents: true));

        body.AddAnyStateTransition(jump, 0.1f).If(IsJumping);
        foreach (var from in new[] { locomotion, crouchIdle, crouchWalk })
        {
            body.AddTransition(from, run, 0.2f).If(Running).IfNot(Crouching);
            body.AddTransition(from, run, 0.2f).If(IsRunning).IfNot(Crouching);
        }
        body.AddTransition(run, locomotion, 0.25f).IfNot(Running).IfNot(IsRunning);
        body.AddTransition(run, crouchIdle, 0.25f).If(Crouching);
        body.AddTransition(locomotion, crouchIdle, 0.25f).If(Crouching);
        body.AddTransition(crouchIdle, crouchWalk, 0.2f).If(Crouching).If(Walking);
        body.AddTransition(crouchIdle, crouchWalk, 0.2f).If(Crouching).Greater(VInput, 0.1f);
        body.AddTransition(crouchIdle, crouchWalk, 0.2f).If(Crouching).Less(VInput, -0.1f);
        body.AddTransition(crouchIdle, crouchWalk, 0.2f).If(Crouching).Greater(HInput, 0.1f);
        body.AddTransition(crouchIdle, crouchWalk, 0.2f).If(Crouching).Less(HInput, -0.1f);
        body.AddTransition(crouchWalk, crouchIdle, 0.2f).If(Crouching).IfNot(Walking).Less(VInput, 0.1f).Greater(VInput, -0.1f).Less(HInput, 0.1f).Greater(HInput, -0.1f);
        body.AddTransition(crouchIdle, locomotion, 0.25f).IfNot(Crouching);
        body.AddTransition(crouchWalk, locomotion, 0.25f).IfNot(Crouching);
        body.AddTransition(jump, locomotion, 0.2f).IfNot(IsJumping).IfNot(Crouching);
        body.AddTransition(jump, crouchIdle, 0.2f).IfNot(IsJumping).If(Crouching);
    }

    /// <summary>
    /// The base layer for the stand-alone controllers, which turn the body toward the direction of
    /// travel: it always walks forward, picked by "IsWalking" and "IsRunning" (running needs both,
    /// so a stop after a sprint that leaves "IsRunning" set shows idle).
    /// </summary>
    private static void AddFacingBase(AnimatorController c)
    {
        var body = c.AddLayer("Base");
        // Their upper-body layer is weighted in only for reloads, so these clips carry the rifle themselves.
        var idle = body.AddState(IdleState, WithArms(Idle(), ArmPose.Hip));
        var walk = body.AddState(WalkState, WithArms(Walk("WalkForward", forward: 1f), ArmPose.Hip));
        var run = body.AddState(RunState, WithArms(Run(), ArmPose.Hip));
        var jump = body.AddState(JumpState, WithArms(Jump(withEvents: true), ArmPose.Hip));
        body.AddAnyStateTransition(jump, 0.1f).If(IsJumping);
        body.AddAnyStateTransition(run, 0.2f).If(IsWalking).If(IsRunning).IfNot(IsJumping);
        body.AddAnyStateTransition(walk, 0.2f).If(IsWalking).IfNot(IsRunning).IfNot(IsJumping);
        body.AddAnyStateTransition(idle, 0.25f).IfNot(IsWalking).IfNot(IsJumping);
    }

    // ---- Legs ----

    private static AnimationClip Idle() => new AnimationClip("Idle", 2.4f, loop: true)
        .Bob(HipsName, new Vector3(0, Hip, 0), new Vector3(0, -0.006f, 0))
        .Swing(ChestName, Yaw(Blade), Pitch(1.5f))
        .Hold(LeftUpperLegName, Roll(-3)).Hold(RightUpperLegName, Roll(3))
        .Hold(LeftLowerLegName, Pitch(3)).Hold(RightLowerLegName, Pitch(3))
        .Hold(LeftFootName, Roll(3)).Hold(RightFootName, Roll(-3))
        .Swing(HeadName, Yaw(0), Yaw(4), phase: 0.3f);

    /// <summary>A walk forward (<paramref name="forward"/> 1) or back (negative): the legs swing opposite, each knee bending while its foot swings through.</summary>
    private static AnimationClip Walk(string name, float forward) => new AnimationClip(name, WalkCycle, loop: true)
        .Swing(LeftUpperLegName, Pitch(0), Pitch(-26 * forward))
        .Swing(RightUpperLegName, Pitch(0), Pitch(-26 * forward), phase: 0.5f)
        .Swing(LeftLowerLegName, Pitch(6), Pitch(42), phase: 0.25f, onlyForward: true)
        .Swing(RightLowerLegName, Pitch(6), Pitch(42), phase: 0.75f, onlyForward: true)
        .Swing(LeftFootName, Pitch(0), Pitch(12 * forward), phase: 0.5f)
        .Swing(RightFootName, Pitch(0), Pitch(12 * forward))
        .Bob(HipsName, new Vector3(0, Hip - 0.01f, 0), new Vector3(0, 0.018f, 0), phase: 0.25f, cycles: 2)
        .Swing(SpineName, Pitch(2), Yaw(-4))
        .Swing(ChestName, Yaw(Blade), Yaw(3));

    /// <summary>A side step to the right (<paramref name="side"/> 1) or left (−1): the legs part and close sideways.</summary>
    private static AnimationClip Strafe(string name, float side) => new AnimationClip(name, WalkCycle, loop: true)
        .Swing(LeftUpperLegName, Roll(-4), Roll(14 * side))
        .Swing(RightUpperLegName, Roll(4), Roll(14 * side), phase: 0.5f)
        .Swing(LeftLowerLegName, Pitch(6), Pitch(28), phase: 0.25f, onlyForward: true)
        .Swing(RightLowerLegName, Pitch(6), Pitch(28), phase: 0.75f, onlyForward: true)
        .Swing(LeftFootName, Roll(0), Roll(-10 * side))
        .Swing(RightFootName, Roll(0), Roll(-10 * side), phase: 0.5f)
        .Bob(HipsName, new Vector3(0, Hip - 0.01f, 0), new Vector3(0, 0.015f, 0), phase: 0.25f, cycles: 2)
        .Swing(SpineName, Roll(0), Roll(-3 * side))
        .Hold(ChestName, Yaw(Blade));

    private static AnimationClip Run() => new AnimationClip("Run", RunCycle, loop: true)
        .Swing(LeftUpperLegName, Pitch(-8), Pitch(-46))
        .Swing(RightUpperLegName, Pitch(-8), Pitch(-46), phase: 0.5f)
        .Swing(LeftLowerLegName, Pitch(20), Pitch(85), phase: 0.25f, onlyForward: true)
        .Swing(RightLowerLegName, Pitch(20), Pitch(85), phase: 0.75f, onlyForward: true)
        .Swing(LeftFootName, Pitch(0), Pitch(-18), phase: 0.5f)
        .Swing(RightFootName, Pitch(0), Pitch(-18))
        .Bob(HipsName, new Vector3(0, Hip - 0.04f, 0), new Vector3(0, 0.04f, 0), phase: 0.25f, cycles: 2)
        .Swing(SpineName, Pitch(14), Yaw(-7))
        .Swing(ChestName, Pitch(4), Yaw(5))
        .Swing(HeadName, Pitch(-12), Pitch(2), cycles: 2);

    /// <summary>Squatting: the thighs forward, the shins back, the feet flat, the back leaning over the knees.</summary>
    private static AnimationClip CrouchIdle() => new AnimationClip("CrouchIdle", 2.4f, loop: true)
        .Bob(HipsName, new Vector3(0, Hip - 0.37f, -0.05f), new Vector3(0, -0.006f, 0))
        .Hold(LeftUpperLegName, Euler(-72, 0, -6)).Hold(RightUpperLegName, Euler(-60, 0, 6))
        .Hold(LeftLowerLegName, Pitch(102)).Hold(RightLowerLegName, Pitch(88))
        .Hold(LeftFootName, Pitch(-30)).Hold(RightFootName, Pitch(-28))
        .Swing(SpineName, Pitch(22), Pitch(1.5f))
        .Hold(ChestName, Yaw(Blade))
        .Hold(HeadName, Pitch(-18));

    private static AnimationClip CrouchWalk() => new AnimationClip("CrouchWalk", CrouchCycle, loop: true)
        .Bob(HipsName, new Vector3(0, Hip - 0.35f, -0.05f), new Vector3(0, 0.015f, 0), phase: 0.25f, cycles: 2)
        .Swing(LeftUpperLegName, Pitch(-66), Pitch(-18))
        .Swing(RightUpperLegName, Pitch(-66), Pitch(-18), phase: 0.5f)
        .Swing(LeftLowerLegName, Pitch(92), Pitch(16), phase: 0.25f)
        .Swing(RightLowerLegName, Pitch(92), Pitch(16), phase: 0.75f)
        .Swing(LeftFootName, Pitch(-26), Pitch(8), phase: 0.5f)
        .Swing(RightFootName, Pitch(-26), Pitch(8))
        .Swing(SpineName, Pitch(22), Yaw(-4))
        .Hold(ChestName, Yaw(Blade))
        .Hold(HeadName, Pitch(-18));

    /// <summary>Gather, push off at take-off, tuck in the air, reach for the ground, absorb the landing.</summary>
    private static AnimationClip Jump(bool withEvents)
    {
        var clip = new AnimationClip(withEvents ? "Jump" : "JumpPose", JumpLength, loop: false)
            .Move(HipsName, (0f, new Vector3(0, Hip, 0)), (0.15f, new Vector3(0, Hip - 0.16f, 0)), (0.25f, new Vector3(0, Hip, 0)),
                (0.6f, new Vector3(0, Hip, 0)), (0.7f, new Vector3(0, Hip - 0.13f, 0)), (JumpLength, new Vector3(0, Hip, 0)))
            .Rotate(LeftUpperLegName, (0f, Pitch(0)), (0.15f, Pitch(-38)), (0.25f, Pitch(-8)), (0.4f, Pitch(-50)), (0.6f, Pitch(-22)), (0.7f, Pitch(-34)), (JumpLength, Pitch(0)))
            .Rotate(RightUpperLegName, (0f, Pitch(0)), (0.15f, Pitch(-34)), (0.25f, Pitch(4)), (0.4f, Pitch(-30)), (0.6f, Pitch(-14)), (0.7f, Pitch(-30)), (JumpLength, Pitch(0)))
            .Rotate(LeftLowerLegName, (0f, Pitch(4)), (0.15f, Pitch(66)), (0.25f, Pitch(8)), (0.4f, Pitch(80)), (0.6f, Pitch(22)), (0.7f, Pitch(58)), (JumpLength, Pitch(4)))
            .Rotate(RightLowerLegName, (0f, Pitch(4)), (0.15f, Pitch(60)), (0.25f, Pitch(12)), (0.4f, Pitch(64)), (0.6f, Pitch(18)), (0.7f, Pitch(54)), (JumpLength, Pitch(4)))
            .Rotate(LeftFootName, (0f, Pitch(0)), (0.15f, Pitch(-28)), (0.25f, Pitch(20)), (0.6f, Pitch(4)), (0.7f, Pitch(-24)), (JumpLength, Pitch(0)))
            .Rotate(RightFootName, (0f, Pitch(0)), (0.15f, Pitch(-26)), (0.25f, Pitch(20)), (0.6f, Pitch(4)), (0.7f, Pitch(-22)), (JumpLength, Pitch(0)))
            .Rotate(SpineName, (0f, Pitch(0)), (0.15f, Pitch(18)), (0.3f, Pitch(4)), (0.7f, Pitch(14)), (JumpLength, Pitch(0)));
        if (withEvents) clip.Event(JumpTakeOff, StartJumpAnimation).Event(JumpLength, EndJumpAnimation);
        return clip;
    }

    // ---- Arms with the rifle ----
    // The rifle sits in the right hand along the hand's −Y axis; the left hand is carried to the
    // rifle's grip by the two-bone constraint, so these poses only bring it close.

    private static AnimationClip ArmsPose(string name, float length, bool loop, ArmPose pose) => WithArms(new AnimationClip(name, length, loop), pose);

    private static AnimationClip WithArms(AnimationClip clip, ArmPose pose) => clip
        .Hold(RightShoulderName, pose.RightShoulder).Hold(RightUpperArmName, pose.RightUpper).Hold(RightLowerArmName, pose.RightLower).Hold(RightHandName, pose.RightHand)
        .Hold(LeftShoulderName, pose.LeftShoulder).Hold(LeftUpperArmName, pose.LeftUpper).Hold(LeftLowerArmName, pose.LeftLower).Hold(LeftHandName, pose.LeftHand)
        .Hold(PlayerCharacter.RifleName, pose.Rifle);

    private static AnimationClip HoldRifle() => ArmsPose("HoldRifle", 2.4f, true, ArmPose.Hip)
        .Swing(RightUpperArmName, ArmPose.Hip.RightUpper, Pitch(1.5f));

    private static AnimationClip AimRifle() => ArmsPose("AimRifle", 2.4f, true, ArmPose.Aimed)
        .Swing(RightUpperArmName, ArmPose.Aimed.RightUpper, Pitch(0.8f));

    /// <summary>One kick per shot: the rifle jolts up and back and settles.</summary>
    private static AnimationClip Fire(string name, bool aimed, bool alternative)
    {
        var p = aimed ? ArmPose.Aimed : ArmPose.Hip;
        float half = ShotCycle * 0.5f;
        var clip = ArmsPose(name, ShotCycle, true, p)
            .Rotate(RightUpperArmName, (0f, p.RightUpper), (half * 0.4f, p.RightUpper + Pitch(4)), (half, p.RightUpper + Pitch(1)), (half * 1.4f, p.RightUpper + Pitch(4)), (ShotCycle * 0.9f, p.RightUpper + Pitch(1)))
            .Rotate(RightHandName, (0f, p.RightHand), (half * 0.4f, p.RightHand + Pitch(6)), (half, p.RightHand), (half * 1.4f, p.RightHand + Pitch(6)), (ShotCycle * 0.9f, p.RightHand));
        if (alternative) clip.Event(0f, StartFireAnimation).Event(ShotCycle * 0.9f, EndFireAnimation);
        return clip;
    }

    /// <summary>
    /// Two seconds: tilt the rifle, pull the magazine (MagOut), stow it at the belt, bring a fresh
    /// one, seat it (MagIn), reach over and release the slide (Releaseslide), back to the hold.
    /// </summary>
    private static AnimationClip ReloadRifle(bool alternative)
    {
        var hip = ArmPose.Hip;
        Vector3 tilt = Euler(0, 0, 28);
        var atMagazine = (Upper: Euler(-32, 0, 30), Lower: Pitch(-78));
        var atBelt = (Upper: Euler(12, 0, -8), Lower: Pitch(-42));
        var atSlide = (Upper: Euler(-58, 0, 36), Lower: Pitch(-72));
        var clip = ArmsPose("Reload", ReloadLength, false, hip)
            .Rotate(RightHandName, (0f, hip.RightHand), (0.3f, hip.RightHand + tilt), (1.4f, hip.RightHand + tilt), (1.6f, hip.RightHand), (ReloadLength, hip.RightHand))
            .Rotate(RightUpperArmName, (0f, hip.RightUpper), (0.3f, hip.RightUpper + Euler(6, 0, -6)), (1.4f, hip.RightUpper + Euler(6, 0, -6)), (1.6f, hip.RightUpper), (ReloadLength, hip.RightUpper))
            .Rotate(LeftUpperArmName, (0f, hip.LeftUpper), (0.4f, atMagazine.Upper), (0.55f, atMagazine.Upper), (0.85f, atBelt.Upper), (0.95f, atBelt.Upper),
                (1.15f, atMagazine.Upper), (1.3f, atMagazine.Upper), (1.55f, atSlide.Upper), (1.8f, atSlide.Upper), (ReloadLength, hip.LeftUpper))
            .Rotate(LeftLowerArmName, (0f, hip.LeftLower), (0.4f, atMagazine.Lower), (0.55f, atMagazine.Lower), (0.85f, atBelt.Lower), (0.95f, atBelt.Lower),
                (1.15f, atMagazine.Lower), (1.3f, atMagazine.Lower), (1.55f, atSlide.Lower), (ReleaseslideAt - 0.05f, atSlide.Lower + Pitch(-10)), (ReleaseslideAt + 0.05f, atSlide.Lower + Pitch(6)),
                (1.8f, atSlide.Lower), (ReloadLength, hip.LeftLower))
            .Event(MagOutAt, MagOut).Event(MagInAt, MagIn).Event(ReleaseslideAt, Releaseslide);
        if (alternative) clip.Event(0f, StartReloadingAnimation).Event(ReloadLength, EndReloadingAnimation);
        return clip;
    }

    /// <summary>Rotations of both arms for one way of holding the rifle.</summary>
    private sealed record ArmPose(Vector3 RightShoulder, Vector3 RightUpper, Vector3 RightLower, Vector3 RightHand,
        Vector3 LeftShoulder, Vector3 LeftUpper, Vector3 LeftLower, Vector3 LeftHand, Vector3 Rifle)
    {
        /// <summary>At the hip: right forearm level and forward, the rifle at his right side, the left shoulder brought forward to its handguard.</summary>
        public static readonly ArmPose Hip = new(
            RightShoulder: Yaw(0), RightUpper: Euler(-10, 0, 12), RightLower: Euler(-100, -20, 0), RightHand: Euler(25, 0, 38),
            LeftShoulder: Yaw(60), LeftUpper: Euler(-50, 0, 18), LeftLower: Euler(-58, 0, 0), LeftHand: Euler(0, 0, 0),
            Rifle: PlayerCharacter.RifleInHand);

        /// <summary>At the shoulder: the right elbow up, the rifle at eye height.</summary>
        public static readonly ArmPose Aimed = new(
            RightShoulder: Yaw(0), RightUpper: Euler(-40, 0, 25), RightLower: Euler(-138, -53, 0), RightHand: Euler(88, 0, 27),
            LeftShoulder: Yaw(22), LeftUpper: Euler(-68, 0, 18), LeftLower: Euler(-34, 0, 0), LeftHand: Euler(0, 0, 0),
            Rifle: PlayerCharacter.RifleInHand + Roll(-52)); // twisted upright about the barrel
    }
}
