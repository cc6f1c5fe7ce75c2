using Overrun.Engine.Core;

namespace MultiplayerPhoton;

/// <summary>
/// A zombie of the online match: the single-player zombie in everything but its blow, which hurts
/// a networked player's character (team code 0, no shooter). Each client runs its own zombies; none
/// of them is known to the network.
/// </summary>
public class Zombie : Overrun.Game.Scripts.Zombie
{
    protected override void Strike(SceneObject target) => target.GetComponent<MovementStateManager>()?.InflictDamage(zombieDamage, 0, null);
}
