/*
 * Two paths end a pickup, a touch by a player-tagged object or the delayed call set at start, and
 * isPickedUp keeps the second from repeating the first.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Scripts;

/// <summary>Restores the player's health when touched; disappears after 60 s if nobody does.</summary>
public class HealthPickup : Component
{
    public bool isPickedUp;

    public const float Lifetime = 60;

    protected override void OnStart() => CallLater(nameof(RemoveHealth), Lifetime);

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.Tag != Rifle.PlayerTag) return;
        // Returning here leaves the pickup in place with its timer running, so a later touch can
        // still heal.
        if (obj.GetComponent<MovementStateManager>() is not { } movement)
        {
            Engine.Log.Error("MovementStateManager not found on the player GameObject.");
            return;
        }
        movement.FullHealth();
        SceneObject.Destroy();
        isPickedUp = true;
    }

    private void RemoveHealth()
    {
        if (!isPickedUp) SceneObject.Destroy();
    }
}
