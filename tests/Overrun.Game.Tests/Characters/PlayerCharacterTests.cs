/*
 * Builds the player's soldier alone in a headless scene and checks its skeleton, aiming rig,
 * uniform and animation controllers. Each test gets its own host from Soldier, sets animator
 * parameters or moves the aim target, steps the host, and then reads bones, state names or the
 * clip events that Receiver noted. A parameter shows its effect only after frames have run, so
 * each check of a state follows a step.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;

namespace Overrun.Game.Tests.Characters;

public class PlayerCharacterTests
{
    /// <summary>Records the events the soldier's clips raise.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Kept in the order of the calls, so a test compares the sequence of the events and not
        /// just which ones came.
        /// </summary>
        public readonly List<string> Calls = new();
        public void StartJumpAnimation() => Calls.Add(nameof(StartJumpAnimation));
        public void EndJumpAnimation() => Calls.Add(nameof(EndJumpAnimation));
        public void MagOut() => Calls.Add(nameof(MagOut));
        public void MagIn() => Calls.Add(nameof(MagIn));
        public void Releaseslide() => Calls.Add(nameof(Releaseslide));
        public void StartReloadingAnimation() => Calls.Add(nameof(StartReloadingAnimation));
        public void EndReloadingAnimation() => Calls.Add(nameof(EndReloadingAnimation));
    }

    /// <summary>
    /// Makes a host with one soldier and an aim target about 12 m ahead along Z. The caller owns
    /// the host and must dispose it, which the tests do through their "owned" variable. The rig,
    /// target and receiver are filled in by the scene callback, so they are valid only once
    /// LoadFixture has run it.
    /// </summary>
    private static (HeadlessHost Host, PlayerRig Rig, Transform Aim, Receiver Receiver) Soldier(bool alternative = false)
    {
        var host = new HeadlessHost();
        PlayerRig rig = null!;
        Transform aim = null!;
        Receiver receiver = null!;
        host.LoadFixture(scene =>
        {
            aim = scene.CreateObject("AimPos").Transform;
            aim.Position = new Vector3(0.3f, 1.4f, 12f);
            var player = scene.CreateObject("Player");
            rig = PlayerCharacter.Build(player, aim, alternativeController: alternative);
            // Sits on the player object itself, the root that the character is built under, to
            // hear the events of its clips.
            receiver = player.AddComponent<Receiver>();
        });
        return (host, rig, aim, receiver);
    }

    [Fact]
    public void TheSoldierHasEveryBoneTheRiflePartsAndTheNamedConstraints()
    {
        var (host, rig, aim, _) = Soldier();
        using var owned = host;
        var root = rig.Animator.SceneObject.Transform;
        foreach (var bone in HumanoidBones.All) Assert.NotNull(root.FindDeep(bone));
        foreach (var part in new[] { PlayerCharacter.RifleName, PlayerCharacter.BarrelName, PlayerCharacter.GripName, PlayerCharacter.MagazineName })
            Assert.NotNull(root.FindDeep(part));
        // The rifle hangs from the right hand, so turning that hand turns the barrel, while the
        // left hand has to be brought to the grip.
        Assert.Same(rig.Bones.RightHand, rig.Rifle.Transform.Parent);
        // The sequence is compared in order, so moving a constraint within the rig fails here as
        // well as renaming one.
        Assert.Equal(["BodyAim", "HeadAim", "rHandAim", "iKConstraint"], rig.Rig.Constraints.Select(c => c.SceneObject.Name));
        Assert.Equal(0.4f, rig.BodyAim.Weight);
        Assert.All(new[] { rig.HeadAim, rig.BodyAim, rig.rHandAim }, c => Assert.Same(aim, c.Target));
        host.Step();
        Assert.Empty(host.MemoryLog.ErrorLines);
        Assert.All(rig.Animator.Bones, Assert.NotNull);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRigPointsTheBarrelAtTheAimTargetAndPutsTheLeftHandOnTheGrip(bool aiming)
    {
        var (host, rig, aim, _) = Soldier();
        using var owned = host;
        rig.Animator.SetBool(PlayerAnimations.Aiming, aiming);
        foreach (var target in new[] { new Vector3(0.3f, 1.4f, 12f), new Vector3(-2f, 3f, 10f), new Vector3(3f, 0.2f, 8f) })
        {
            aim.Position = target;
            // Gives the rig time to settle on the new target. The soldier is not reset between
            // targets, so the second and third start from the pose the one before left.
            host.Step(30);
            Vector3 toTarget = Vector3.Normalize(target - rig.BarrelPos.Position);
            // Rounding can lift the dot product of two unit vectors just above 1, where Acos gives
            // NaN, hence the clamp. The 3° allowed below means a dot product of at least about
            // 0.9986.
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(toTarget, rig.BarrelPos.Forward), -1f, 1f)) * Rotations.Rad2Deg;
            Assert.True(off < 3f, $"barrel {off:0.0}° off the target at {target}");
            float gap = Vector3.Distance(rig.Bones.LeftHand.Position, rig.LeftHandGrip.Position);
            // The message adds the distance from shoulder to grip, which shows whether a miss
            // comes from a grip beyond the arm's reach.
            Assert.True(gap < 0.02f, $"left hand {gap:0.000} m from the grip aiming at {target}; shoulder to grip {Vector3.Distance(rig.Bones.LeftUpperArm.Position, rig.LeftHandGrip.Position):0.000} m");
        }
    }

    [Fact]
    public void TheUniformIsAMaterialOnTheHeadAndBodyThatEveryPieceOfClothingFollows()
    {
        var (host, rig, _, _) = Soldier();
        using var owned = host;
        var head = rig.HeadRenderer;
        var body = rig.BodyRenderer;
        Assert.Equal(2, head.Materials.Count);
        Assert.Single(body.Materials);
        Assert.Equal(TeamUniforms.Soldier, body.Materials[0].Color);
        // The same instance, not just an equal colour: head and body share one uniform material.
        Assert.Same(body.Materials[0], head.Materials[0]);
        var sleeve = rig.Bones.RightUpperArm.SceneObject.GetComponent<MeshRenderer>()!;
        var glove = rig.Bones.RightHand.SceneObject.GetComponent<MeshRenderer>()!;
        // Taken before the uniform changes, to prove below that the glove's own colour is left
        // alone.
        Color gloveBefore = glove.SubMeshTint(1);

        // As the match puts the away uniform on a team B character: the head keeps its face, the body takes only the uniform.
        var away = TeamUniforms.Material(TeamUniforms.TeamB);
        // Slot 0 is the uniform and slot 1 the face, so the new list carries the old second
        // material over.
        head.Materials = [away, head.Materials[1]];
        body.Materials = [away];
        Assert.Equal(TeamUniforms.TeamB, head.SubMeshTint(0));
        Assert.Equal(TeamUniforms.TeamB, sleeve.SubMeshTint(0));
        Assert.Equal(gloveBefore, glove.SubMeshTint(1));
        // Submesh 0 is the part that takes the uniform's colour. The sleeve has triangles in it;
        // the glove's is empty, so a dye there colours nothing.
        Assert.True(sleeve.Mesh!.SubMeshes[0].IndexCount > 0 && glove.Mesh!.SubMeshes[0].IndexCount == 0, "cloth is dyed, the gloves are not");
    }

    [Fact]
    public void TheJumpRaisesTakeOffThenEndAndTheReloadItsThreeEventsInTwoSeconds()
    {
        var (host, rig, _, receiver) = Soldier();
        using var owned = host;
        host.Step();
        rig.Animator.SetBool(PlayerAnimations.IsJumping, true);
        // The checks bracket the events: take-off comes within 0.5 s, and the end between 0.5 s
        // and 1.1 s after the jump began.
        host.StepSeconds(0.5f);
        Assert.Equal(["StartJumpAnimation"], receiver.Calls);
        host.StepSeconds(0.6f);
        Assert.Equal(["StartJumpAnimation", "EndJumpAnimation"], receiver.Calls);

        // IsJumping is still true from here on, so a jump that started over would add its events
        // to the reload's list and fail the comparison.
        receiver.Calls.Clear();
        rig.Animator.SetTrigger(PlayerAnimations.Reload);
        host.StepSeconds(1.0f);
        Assert.Equal(["MagOut"], receiver.Calls);
        // 1.0 + 1.1 = 2.1 s after the trigger, just past the two seconds the reload may take for
        // its events.
        host.StepSeconds(1.1f);
        Assert.Equal(["MagOut", "MagIn", "Releaseslide"], receiver.Calls);
        host.StepSeconds(0.5f);
        // The reload ends by itself: no parameter is set to bring the upper body back to holding
        // the rifle.
        Assert.Equal(PlayerAnimations.HoldState, rig.Animator.CurrentStateName(PlayerAnimations.UpperBodyLayer));
    }

    [Fact]
    public void TheMovementParametersPickTheBaseStates()
    {
        var (host, rig, _, _) = Soldier();
        using var owned = host;
        var a = rig.Animator;
        host.Step();
        Assert.Equal(PlayerAnimations.LocomotionState, a.CurrentStateName());
        a.SetBool(PlayerAnimations.Running, true);
        host.Step(2);
        Assert.Equal(PlayerAnimations.RunState, a.CurrentStateName());
        // Running is cleared in the same frame as crouching is set, so the two flags never compete
        // and the crouch alone picks the next state.
        a.SetBool(PlayerAnimations.Running, false);
        a.SetBool(PlayerAnimations.Crouching, true);
        host.Step(2);
        Assert.Equal(PlayerAnimations.CrouchIdleState, a.CurrentStateName());
        a.SetFloat(PlayerAnimations.VInput, 1f);
        host.Step(2);
        Assert.Equal(PlayerAnimations.CrouchWalkState, a.CurrentStateName());
        // VInput is still 1, so this also shows that walking forward upright stays within the
        // locomotion state, while crouched it has a state of its own.
        a.SetBool(PlayerAnimations.Crouching, false);
        host.Step(2);
        Assert.Equal(PlayerAnimations.LocomotionState, a.CurrentStateName());
        // Firing is looked up on the upper body layer, apart from the base layer that the legs'
        // states above were read from.
        a.SetBool(PlayerAnimations.IsFiring, true);
        host.Step(2);
        Assert.Equal(PlayerAnimations.FireState, a.CurrentStateName(PlayerAnimations.UpperBodyLayer));
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void TheAlternativeControllerWalksByItsBooleansAndReloadsOnItsZeroWeightLayer()
    {
        var (host, rig, _, receiver) = Soldier(alternative: true);
        using var owned = host;
        var a = rig.Animator;
        host.Step();
        // Running counts only together with walking: (true, true) gives Run, but (false, true)
        // gives Idle. The rows run on one animator, so each one also tests the way out of the
        // state before it.
        foreach (var (walking, running, state) in new[] { (true, false, "Walk"), (true, true, "Run"), (false, true, "Idle"), (false, false, "Idle") })
        {
            a.SetBool(PlayerAnimations.IsWalking, walking);
            a.SetBool(PlayerAnimations.IsRunning, running);
            host.Step(2);
            Assert.Equal(state, a.CurrentStateName());
        }
        // The layer adds nothing to the pose at weight 0, yet its clip must still raise all five
        // events in order, since the reload depends on them.
        Assert.Equal(0f, a.GetLayerWeight(PlayerAnimations.UpperBodyLayer));
        a.SetTrigger(PlayerAnimations.Reload);
        host.StepSeconds(2.2f);
        Assert.Equal(["StartReloadingAnimation", "MagOut", "MagIn", "Releaseslide", "EndReloadingAnimation"], receiver.Calls);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }
}
