using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;

namespace MultiplayerPhoton;

/// <summary>
/// Rumbles the gamepad for the player's own match soldier's shots and blows, as the town's HUD
/// does for the town's. The other players' copies never rumble.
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
        bool blow = player.currentHealth < lastHealth, shot = rifle.currentBullets < lastMagazine && !rifle.IsReloading;
        lastHealth = player.currentHealth;
        lastMagazine = rifle.currentBullets;
        if (!blow && !shot) return;
        // Read at each rumble, so a change in the match's options counts at once.
        bool vibration = new GameSettings(Engine.Preferences).Vibration;
        if (blow) PadRumble.Blow(devices, vibration);
        if (shot) PadRumble.Shot(devices, vibration);
    }
}
