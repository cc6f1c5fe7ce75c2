using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>Impact effects: an instance at the hit point, its forward axis along the surface normal, gone 2 s later.</summary>
public static class ImpactEffect
{
    public const float Lifetime = 2f;

    /// <summary>Creates the effect; nothing when no template is set.</summary>
    public static SceneObject? Spawn(GameEngine engine, Template? template, Vector3 point, Vector3 normal)
    {
        if (template is null) return null;
        var effect = engine.Instantiate(template, point, Rotations.LookRotation(normal, Vector3.UnitY));
        effect.Destroy(Lifetime);
        return effect;
    }
}
