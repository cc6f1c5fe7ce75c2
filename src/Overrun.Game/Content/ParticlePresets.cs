/*
 * Fills in the settings of a particle effect that the caller has created and hands the same
 * instance back, so a call can sit directly inside AddComponent. Settings a preset does not
 * assign, such as PlayOnAwake, stay as the caller left them. Nothing is shared between calls.
 */
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content;

/// <summary>The game's particle looks, applied to an effect: muzzle flame, sparks, blood and dust.</summary>
public static class ParticlePresets
{
    public static ParticleEffect MuzzleFlame(ParticleEffect e)
    {
        // The whole flame comes from the burst, as the emission rate is zero. At top speed a
        // particle covers about 0.5 units (9 × 0.055) before it dies.
        e.Burst = 20; e.EmissionRate = 0f; e.Duration = 0.05f;
        e.Lifetime = 0.055f; e.MinSpeed = 2.5f; e.MaxSpeed = 9f; e.Spread = 16f;
        e.StartSize = 0.42f; e.EndSize = 0.1f;
        e.StartColor = new Color(1f, 0.93f, 0.62f); e.EndColor = new Color(1f, 0.42f, 0.08f, 0f);
        // With WorldSpace off the particles move along with the barrel they hang from.
        e.Additive = true; e.WorldSpace = false;
        return e;
    }

    public static ParticleEffect Sparks(ParticleEffect e)
    {
        e.Burst = 24; e.EmissionRate = 0f; e.Duration = 0.05f;
        e.Lifetime = 0.4f; e.MinSpeed = 3f; e.MaxSpeed = 9f; e.Spread = 65f;
        e.StartSize = 0.07f; e.EndSize = 0.03f; e.Gravity = 9.81f; e.Damping = 0.4f;
        e.StartColor = new Color(1f, 0.95f, 0.65f); e.EndColor = new Color(1f, 0.45f, 0.12f, 0f);
        e.Additive = true;
        return e;
    }

    public static ParticleEffect Blood(ParticleEffect e)
    {
        e.Burst = 28; e.EmissionRate = 0f; e.Duration = 0.05f;
        e.Lifetime = 0.65f; e.MinSpeed = 1.2f; e.MaxSpeed = 4.5f; e.Spread = 40f;
        // Over the 0.65 s lifetime this gravity alone pulls a drop down about 2 units, so it falls
        // visibly.
        e.StartSize = 0.14f; e.EndSize = 0.07f; e.Gravity = 9.81f; e.Damping = 0.7f;
        e.StartColor = new Color(0.62f, 0.03f, 0.03f); e.EndColor = new Color(0.32f, 0f, 0f, 0f);
        return e;
    }

    public static ParticleEffect Dust(ParticleEffect e)
    {
        // The only looping preset: 6 particles a second living 2.5 s keep about 15 alive from the
        // rate alone.
        e.Burst = 6; e.EmissionRate = 6f; e.Looping = true;
        e.Lifetime = 2.5f; e.MinSpeed = 0.2f; e.MaxSpeed = 0.6f; e.Spread = 70f;
        // Negative gravity makes the dust drift slowly upwards while it grows and fades.
        e.StartSize = 0.35f; e.EndSize = 0.9f; e.Gravity = -0.1f; e.Damping = 0.6f;
        e.StartColor = new Color(0.62f, 0.56f, 0.46f, 0.45f); e.EndColor = new Color(0.62f, 0.56f, 0.46f, 0f);
        return e;
    }
}
