namespace Overrun.Game.Scripts.MovementStates;

/// <summary>
/// The entries and frame checks of the four movement states: which animation booleans they set,
/// how they hold the head, body and hand constraints, which speed they choose and when they hand
/// over to another state.
/// </summary>
public static class MovementRules
{
    private const float StandingStill = 0.1f;

    public static void EnterIdle(IMovementStateHost m)
    {
        if (m.IsRifleReloading) return;
        m.HeadAim.Weight = 1;
        m.BodyAim.Weight = 0.4f;
        m.RightHandAim.Weight = 1;
        m.Grip.Weight = 1;
    }

    public static void UpdateIdle(IMovementStateHost m)
    {
        var input = m.Input;
        if (m.Direction.Length() > StandingStill)
        {
            if (input.Run.Triggered && !input.Fire.IsPressed()) m.SwitchTo(MovementKind.Run);
            else m.SwitchTo(MovementKind.Walk);
        }
        if (input.Crouch.Triggered) m.SwitchTo(MovementKind.Crouch);
    }

    public static void EnterWalk(IMovementStateHost m)
    {
        m.HeadAim.Weight = 1;
        m.BodyAim.Weight = 0.4f;
        m.Animator.SetBool("Walking", true);
        if (m.IsRifleReloading) return;
        m.RightHandAim.Weight = 1;
        m.Grip.Weight = 1;
    }

    public static void UpdateWalk(IMovementStateHost m)
    {
        var input = m.Input;
        if (input.Run.IsPressed() && !input.Fire.IsPressed()) ExitWalk(m, MovementKind.Run);
        else if (input.Crouch.Triggered) ExitWalk(m, MovementKind.Crouch);
        else if (m.Direction.Length() < StandingStill) ExitWalk(m, MovementKind.Idle);
        m.CurrentMoveSpeed = m.VerticalInput < 0 ? m.Speeds.WalkBack : m.Speeds.Walk;
    }

    /// <summary>Crouching changes only the animation and the speeds; the mover keeps its height.</summary>
    public static void EnterCrouch(IMovementStateHost m) => m.Animator.SetBool("Crouching", true);

    public static void UpdateCrouch(IMovementStateHost m)
    {
        var input = m.Input;
        if (input.Run.Triggered && !input.Fire.IsPressed()) ExitCrouch(m, MovementKind.Run);
        if (input.Crouch.Triggered) ExitCrouch(m, m.Direction.Length() < StandingStill ? MovementKind.Idle : MovementKind.Walk);
        m.CurrentMoveSpeed = m.VerticalInput < 0 ? m.Speeds.CrouchBack : m.Speeds.Crouch;
    }

    /// <summary>Running drops the head, body and right-hand aim; leaving it brings them back after the next state's entry.</summary>
    public static void EnterRun(IMovementStateHost m)
    {
        m.Animator.SetBool("Running", true);
        m.HeadAim.Weight = 0;
        m.BodyAim.Weight = 0;
        m.RightHandAim.Weight = 0;
        if (!m.IsRifleReloading) m.Grip.Weight = 1;
    }

    public static void UpdateRun(IMovementStateHost m)
    {
        var input = m.Input;
        if (!input.Run.IsPressed() || input.Fire.IsPressed()) ExitRun(m, MovementKind.Walk);
        else if (m.Direction.Length() < StandingStill) ExitRun(m, MovementKind.Idle);
        m.CurrentMoveSpeed = m.VerticalInput < 0 ? m.Speeds.SprintBack : m.Speeds.Sprint;
    }

    private static void ExitWalk(IMovementStateHost m, MovementKind next)
    {
        m.Animator.SetBool("Walking", false);
        m.SwitchTo(next);
    }

    private static void ExitCrouch(IMovementStateHost m, MovementKind next)
    {
        m.Animator.SetBool("Crouching", false);
        m.SwitchTo(next);
    }

    private static void ExitRun(IMovementStateHost m, MovementKind next)
    {
        m.Animator.SetBool("Running", false);
        m.SwitchTo(next);
        m.HeadAim.Weight = 1;
        m.BodyAim.Weight = 0.4f;
        if (m.IsRifleReloading) return;
        m.RightHandAim.Weight = 1;
        m.Grip.Weight = 1;
    }
}
