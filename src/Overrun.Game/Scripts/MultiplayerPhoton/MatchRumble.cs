using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Game.Scripts.Menu;

namespace MultiplayerPhoton;

/// <summary>
/// Rumbles the gamepad for the player's own match soldier, as the town's HUD does for the town's:
/// a short buzz for each round fired and a heavier one for a blow taken, only while the pad is the
/// device in use and the vibration option is on. The other players' copies never rumble.
/// </summary>
public class MatchRumble : NetworkBehaviour
{
    public Rifle rifle = null!;
    public MovementStateManager player = null!;

    private InputDevices devices = null!;
    private int lastMagazine;
    private float lastHealth;

    protected override void OnStart()
    {
        devices = Engine.Module<InputDevices>();
        lastMagazine = rifle.currentBullets;
        lastHealth = player.currentHealth;
    }

    protected override void OnUpdate()
    {
        if (!IsMine) return;
        float health = player.currentHealth;
        if (health < lastHealth) Rumble(0.7f, 0.4f, 0.25f);
        lastHealth = health;
        if (rifle.currentBullets < lastMagazine && !rifle.IsReloading) Rumble(0.15f, 0.45f, 0.07f);
        lastMagazine = rifle.currentBullets;
    }

    // Read at each rumble, so a change in the match's options counts at once.
    private void Rumble(float low, float high, float seconds)
    {
        if (devices.LastUsed == InputDeviceKind.Gamepad && new GameSettings(Engine.Preferences).Vibration) devices.Gamepad.Rumble(low, high, seconds);
    }
}
