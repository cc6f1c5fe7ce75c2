using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;

namespace Overrun.Game.Content.Player;

/// <summary>The parts of the player's body that the player's components are wired to.</summary>
public sealed class PlayerBody
{
    public required Animator Animator { get; init; }
    public required MultiAimConstraint HeadAim { get; init; }
    public required MultiAimConstraint BodyAim { get; init; }
    public required MultiAimConstraint RightHandAim { get; init; }
    public required TwoBoneIKConstraint GripIK { get; init; }
    /// <summary>The rifle's object (carries the rifle components).</summary>
    public required SceneObject Weapon { get; init; }
    /// <summary>The muzzle point; its forward axis is the barrel's.</summary>
    public required Transform Barrel { get; init; }
    /// <summary>The removable magazine.</summary>
    public required SceneObject Magazine { get; init; }
    /// <summary>The point the cameras follow, pitched by the aim; null to make one at eye height.</summary>
    public Transform? CameraFollow { get; init; }

    /// <summary>The generated soldier with its clips, events and rig.</summary>
    public static PlayerBody Soldier(SceneObject root, Transform aimTarget)
    {
        var rig = PlayerCharacter.Build(root, aimTarget);
        return new PlayerBody
        {
            Animator = rig.Animator,
            HeadAim = rig.HeadAim,
            BodyAim = rig.BodyAim,
            RightHandAim = rig.rHandAim,
            GripIK = rig.iKConstraint,
            Weapon = rig.Rifle,
            Barrel = rig.BarrelPos,
            Magazine = rig.Magazine,
            CameraFollow = rig.CameraFollow,
        };
    }

    /// <summary>The animation parameters the player's components set.</summary>
    public static AnimatorController Parameters(AnimatorController controller) => controller
        .AddFloat("vInput").AddFloat("hInput")
        .AddBool("IsJumping").AddBool("Walking").AddBool("Running").AddBool("Crouching")
        .AddBool("Aiming").AddBool("IsFiring").AddTrigger("Reload");

    /// <summary>A plain capsule body with the parameters and constraints but no clips: for tests and tools.</summary>
    public static PlayerBody Simple(SceneObject root, Transform aimTarget)
    {
        var controller = Parameters(new AnimatorController("player-simple"));
        controller.AddLayer("Base").AddEmptyState("Idle");
        var animator = root.AddComponent(new Animator { Controller = controller });
        root.CreateChild("Body").AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().AddCapsule(new Vector3(0, 0.9f, 0), 0.35f, 1.8f, Palette.Walls[1]).Build("player-capsule"),
        });
        var rig = root.CreateChild("Rig");
        MultiAimConstraint Aim(string name) => rig.CreateChild(name).AddComponent(new MultiAimConstraint { Target = aimTarget });
        var weapon = root.CreateChild("Rifle");
        weapon.Transform.LocalPosition = new Vector3(0.25f, 1.3f, 0.35f);
        weapon.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.06f, 0.1f, 0.7f), Palette.Metal) });
        var barrel = weapon.CreateChild("BarrelPos").Transform;
        barrel.LocalPosition = new Vector3(0, 0.03f, 0.38f);
        var magazine = weapon.CreateChild("RifleClip");
        magazine.Transform.LocalPosition = new Vector3(0, -0.1f, 0.05f);
        return new PlayerBody
        {
            Animator = animator,
            HeadAim = Aim("HeadAim"),
            BodyAim = Aim("BodyAim"),
            RightHandAim = Aim("RightHandAim"),
            GripIK = rig.CreateChild("GripIK").AddComponent(new TwoBoneIKConstraint()),
            Weapon = weapon,
            Barrel = barrel,
            Magazine = magazine,
        };
    }
}
