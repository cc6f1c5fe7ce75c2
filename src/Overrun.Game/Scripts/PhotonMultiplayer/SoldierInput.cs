namespace MultiplayerPhoton;

/// <summary>Lets go of, or takes up again, the controls of the local player's soldier: while a menu or the results are up it neither walks, looks nor fires.</summary>
public static class SoldierInput
{
    public static void Set(MovementStateManager soldier, bool on)
    {
        soldier.Enabled = on;
        if (soldier.GetComponent<AimStateManager>() is { } aim) aim.Enabled = on;
        if (soldier.GetComponent<ActionStateManager>() is { } action) action.Enabled = on;
        soldier.rifle.Enabled = on;
    }
}
