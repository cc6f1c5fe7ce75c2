using Overrun.Engine.Animation;
using Overrun.Engine.Core;

namespace Overrun.Game.Content.Characters;

/// <summary>The parts of a built zombie that game components are wired to.</summary>
public sealed class ZombieRig
{
    public required ZombieKind Kind { get; init; }
    public required Animator Animator { get; init; }
    public required HumanoidBones Bones { get; init; }

    /// <summary>
    /// An object at chest height on the root, facing forward: the origin and direction of the
    /// zombie's blow ray (the zombie component's attack raycast area).
    /// </summary>
    public required Transform AttackPoint { get; init; }

    /// <summary>Height of the top of the head when standing, for sizing the zombie's capsule.</summary>
    public required float Height { get; init; }
}
