using Overrun.Engine.Rendering;

namespace Overrun.Game.Content;

/// <summary>The game's particle looks, applied to an effect: muzzle flame, sparks, blood and dust.</summary>
public static class ParticlePresets
{
    public static ParticleEffect MuzzleFlame(ParticleEffect e)
    {
        e.Burst = 14; e.EmissionRate = 0f; e.Duration = 0.05f;
        e.Lifetime = 0.06f; e.MinSpeed = 2f; e.MaxSpeed = 6f; e.Spread = 12f;
        e.StartSize = 0.16f; e.EndSize = 0.04f;
        e.StartColor = new Color(1f, 0.85f, 0.4f); e.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        e.Additive = true; e.WorldSpace = false;
        return e;
    }

    public static ParticleEffect Sparks(ParticleEffect e)
    {
        e.Burst = 16; e.EmissionRate = 0f; e.Duration = 0.05f;
        e.Lifetime = 0.35f; e.MinSpeed = 2f; e.MaxSpeed = 7f; e.Spread = 60f;
        e.StartSize = 0.05f; e.EndSize = 0.02f; e.Gravity = 9.81f;
        e.StartColor = new Color(1f, 0.9f, 0.5f); e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        e.Additive = true;
        return e;
    }

    public static ParticleEffect Blood(ParticleEffect e)
    {
        e.Burst = 20; e.EmissionRate = 0f; e.Duration = 0.05f;
        e.Lifetime = 0.6f; e.MinSpeed = 1f; e.MaxSpeed = 3.5f; e.Spread = 45f;
        e.StartSize = 0.09f; e.EndSize = 0.05f; e.Gravity = 9.81f;
        e.StartColor = new Color(0.55f, 0.02f, 0.02f); e.EndColor = new Color(0.3f, 0f, 0f, 0f);
        return e;
    }

    public static ParticleEffect Dust(ParticleEffect e)
    {
        e.Burst = 6; e.EmissionRate = 6f; e.Looping = true;
        e.Lifetime = 2.5f; e.MinSpeed = 0.2f; e.MaxSpeed = 0.6f; e.Spread = 70f;
        e.StartSize = 0.35f; e.EndSize = 0.9f; e.Gravity = -0.1f; e.Damping = 0.6f;
        e.StartColor = new Color(0.62f, 0.56f, 0.46f, 0.45f); e.EndColor = new Color(0.62f, 0.56f, 0.46f, 0f);
        return e;
    }
}
