using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>The parts of a built soldier that game components are wired to.</summary>
public sealed class PlayerRig
{
    public required Animator Animator { get; init; }
    public required HumanoidBones Bones { get; init; }

    /// <summary>On the character's root; switching it off leaves the plain animated pose.</summary>
    public required RigBuilder RigBuilder { get; init; }
    public required Rig Rig { get; init; }

    /// <summary>Turns the spine toward the aim target (the movement states hold it at 0.4).</summary>
    public required MultiAimConstraint BodyAim { get; init; }
    public required MultiAimConstraint HeadAim { get; init; }

    /// <summary>Turns the right hand, and the rifle in it, so the barrel points at the aim target.</summary>
    public required MultiAimConstraint rHandAim { get; init; }

    /// <summary>Holds the left hand on the rifle's grip.</summary>
    public required TwoBoneIKConstraint iKConstraint { get; init; }

    /// <summary>The weapon object in the right hand (carries the rifle's components).</summary>
    public required SceneObject Rifle { get; init; }

    /// <summary>The muzzle point; its forward axis is the barrel's.</summary>
    public required Transform BarrelPos { get; init; }

    /// <summary>Where the left hand holds the rifle.</summary>
    public required Transform LeftHandGrip { get; init; }

    /// <summary>The removable magazine: deactivated while it is out during a reload.</summary>
    public required SceneObject Magazine { get; init; }

    /// <summary>
    /// A point at shoulder height on the root, free of the animation's sway: the follow and look
    /// target of the third-person cameras; the aim component pitches it.
    /// </summary>
    public required Transform CameraFollow { get; init; }

    /// <summary>The head's renderer: material 0 is the uniform (the helmet), material 1 the face.</summary>
    public required MeshRenderer HeadRenderer { get; init; }

    /// <summary>
    /// The body's renderer (on the chest): its material 0 is the uniform, and every other piece of
    /// clothing draws with this renderer's materials, so replacing them dresses the whole body.
    /// </summary>
    public required MeshRenderer BodyRenderer { get; init; }
}
