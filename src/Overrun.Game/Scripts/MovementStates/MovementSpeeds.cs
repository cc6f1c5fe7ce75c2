namespace Overrun.Game.Scripts.MovementStates;

/// <summary>A manager's six designer-set speeds: forward and backward for walking, sprinting and crouching.</summary>
public readonly record struct MovementSpeeds(float Walk, float WalkBack, float Sprint, float SprintBack, float Crouch, float CrouchBack);
