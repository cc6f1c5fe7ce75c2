using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Game.Scripts.MovementStates;

/// <summary>
/// What the movement frame and the movement states read and write on the character they move.
/// Both the single-player manager and its networked twin offer it, so one set of rules drives both.
/// </summary>
public interface IMovementStateHost
{
    GameEngine Engine { get; }
    Transform Transform { get; }
    CharacterMover Controller { get; }
    MobileControls.PlayerMainActions Input { get; }
    Animator Animator { get; }
    /// <summary>The ground direction of the last move input (not normalised).</summary>
    Vector3 Direction { get; }
    /// <summary>The forward part of the last move input; below 0 the character walks backwards.</summary>
    float VerticalInput { get; }
    bool IsRifleReloading { get; }
    MovementSpeeds Speeds { get; }
    float CurrentMoveSpeed { get; set; }
    float Gravity { get; }
    /// <summary>Only its y part ever changes.</summary>
    ref Vector3 VerticalVelocity { get; }
    MultiAimConstraint HeadAim { get; }
    MultiAimConstraint BodyAim { get; }
    MultiAimConstraint RightHandAim { get; }
    TwoBoneIKConstraint Grip { get; }

    /// <summary>A fresh ground check under the character.</summary>
    bool CheckGround();

    /// <summary>Keeps this frame's move input and the ground direction it gives.</summary>
    void SetMoveInput(float h, float v, Vector3 direction);

    /// <summary>Runs the current state's frame.</summary>
    void UpdateState();

    void SwitchTo(MovementKind kind);
}
