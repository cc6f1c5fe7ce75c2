using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Scripts;
using Overrun.Net;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// A zombie of the room's shared horde. Only the game that runs the horde simulates it; on the
/// others it is a copy placed by the network. A shot at a copy goes to the horde's game as a call,
/// where it counts once, in the shooter's name; a blow lands on the player it reaches, on that
/// player's own game.
/// </summary>
public class CoopZombie : Zombie
{
    /// <summary>The horde this zombie belongs to; set when it is made.</summary>
    public Horde horde = null!;
    /// <summary>Which of the horde's zombie templates it was made from.</summary>
    public int kind;
    /// <summary>True for a zombie made as a copy of another game's: its health is the one the network gave it, not its full health.</summary>
    public bool madeAsCopy;

    /// <summary>The actor number of the player whose shot last struck it; 0 before any.</summary>
    public int LastHitBy { get; private set; }

    public SharedZombie Shared => GetComponent<SharedZombie>()!;

    protected override void OnStart()
    {
        float kept = currentHealth;
        base.OnStart();
        if (madeAsCopy) currentHealth = kept;
    }

    /// <summary>A hit by this game's own rifle: counted here when this game runs the zombie, else sent to the game that does.</summary>
    public override void InflictDamage(float damage, Vector3 point, Vector3 normal)
    {
        if (Shared.Simulated)
        {
            Hit(damage, point, normal, horde.Network.Client.LocalPlayer.ActorNumber);
            return;
        }
        ImpactEffect.Spawn(Engine, damageEffect, point, normal);
        if (!Shared.IsDead && Shared.View is { } view) view.RPC(nameof(HitZombie), RemoteTarget.Others, damage);
    }

    /// <summary>Another player's shot, sent to every game; only the one that runs the zombie counts it.</summary>
    [RemoteCallable]
    private void HitZombie(float damage, RemoteCallInfo info)
    {
        if (!Shared.Simulated) return;
        if (damage != horde.rifleDamage)
        {
            Engine.Log.Error($"\"{nameof(HitZombie)}\" on \"{SceneObject.Name}\" refused: damage {damage} is not the rifle's.");
            return;
        }
        Hit(damage, Transform.Position + new Vector3(0, 1.2f, 0), -Transform.Forward, info.SenderActor);
    }

    private void Hit(float damage, Vector3 point, Vector3 normal, int shooter)
    {
        if (IsDying)
        {
            ImpactEffect.Spawn(Engine, damageEffect, point, normal);
            return;
        }
        base.InflictDamage(damage, point, normal);
        LastHitBy = shooter;
        if (IsDying) horde.ZombieFell(this, shooter);
    }

    protected override void Strike(SceneObject target)
    {
        if (target.GetComponent<MovementStateManager>() is { } soldier) horde.Blow(this, soldier);
    }
}
