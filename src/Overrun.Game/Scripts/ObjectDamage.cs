using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>Scenery that the rifle can break: each hit shows an impact effect and takes health; below 1 it is removed.</summary>
public class ObjectDamage : Component
{
    public float objectHealth = 30;
    public Template? damageEffect;
    /// <summary>Kept with the object for designers; nothing reads it.</summary>
    public Template? destroyEffect;

    public void TakeDamage(float damage, Vector3 point, Vector3 normal)
    {
        objectHealth -= damage;
        ImpactEffect.Spawn(Engine, damageEffect, point, normal);
        if (objectHealth < 1) Die();
    }

    private void Die() => SceneObject.Destroy();
}
