using Overrun.Engine.Animation;
using Overrun.Engine.Core;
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
}
