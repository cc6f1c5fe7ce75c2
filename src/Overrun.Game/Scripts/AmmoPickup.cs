using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Scripts;

/// <summary>Refills the rifle when the player touches it; disappears after 60 s if nobody does.</summary>
public class AmmoPickup : Component
{
    public bool isPickedUp;

    public const float Lifetime = 60;

    // Shared by every pickup: the line for a name is built once.
    private static readonly RepeatedText EnteredLine = new("Trigger entered by: ");
    private static readonly RepeatedText OtherLine = new("Collided with non-player object: ");

    /// <summary>Builds the lines an entry by <paramref name="name"/> writes, before the first such entry.</summary>
    public static void PrepareLines(string name, bool isPlayer)
    {
        EnteredLine.Prepare(name);
        if (!isPlayer) OtherLine.Prepare(name);
    }

    protected override void OnStart() => CallLater(nameof(RemoveAmmo), Lifetime);

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        Engine.Log.Info(EnteredLine.With(obj.Name));
        if (obj.Tag != Rifle.PlayerTag)
        {
            Engine.Log.Info(OtherLine.With(obj.Name));
            return;
        }
        var rifle = obj.GetComponent<MovementStateManager>()?.rifle;
        if (!Component.IsAlive(rifle))
        {
            Engine.Log.Info("Error: Rifle component not found on: " + obj.Name);
            return;
        }
        rifle!.PickupAmmo();
        SceneObject.Destroy();
        isPickedUp = true;
    }

    private void RemoveAmmo()
    {
        if (!isPickedUp) SceneObject.Destroy();
    }
}
