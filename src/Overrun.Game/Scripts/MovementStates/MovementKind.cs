namespace Overrun.Game.Scripts.MovementStates;

/// <summary>The four movement states, by kind, for the rules that both character managers share.</summary>
public enum MovementKind
{
    Idle,
    Walk,
    Crouch,
    Run,
}
