using System.Numerics;
using Overrun.Engine.Animation;

namespace Overrun.Game.Scripts.MovementStates;

/// <summary>
/// What the movement states read and write on the character they move. Both the single-player
/// manager and its networked twin offer it, so one set of rules drives both.
/// </summary>
public interface IMovementStateHost
{
    MobileControls.PlayerMainActions Input { get; }
    Animator Animator { get; }
    /// <summary>The ground direction of the last move input (not normalised).</summary>
    Vector3 Direction { get; }
    /// <summary>The forward part of the last move input; below 0 the character walks backwards.</summary>
    float VerticalInput { get; }
    bool IsRifleReloading { get; }
    MovementSpeeds Speeds { get; }
    float CurrentMoveSpeed { set; }
    MultiAimConstraint HeadAim { get; }
    MultiAimConstraint BodyAim { get; }
    MultiAimConstraint RightHandAim { get; }
    TwoBoneIKConstraint Grip { get; }

    void SwitchTo(MovementKind kind);
}
