using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>; the position is in world space or the effect's local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Fraction of the life lived, 0 at birth and 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
