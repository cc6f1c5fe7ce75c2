using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering;

/// <summary>
/// Emits and moves billboard particles (muzzle flame, sparks, blood, dust). The simulation runs in
/// the engine so it behaves the same headless; the desktop only draws <see cref="Particles"/>.
/// Particles leave along the object's forward axis within a cone of <see cref="Spread"/> degrees.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Starts playing when the object comes to life.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Keeps emitting while playing; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds of emission of a non-looping play.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Particles emitted at once when <see cref="Play"/> is called.</summary>
    public int Burst { get; set; } = 10;

    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Random spread of each particle's lifetime, as a fraction (0.2: ±20 %).</summary>
    public float LifetimeVariation { get; set; } = 0.2f;

    /// <summary>Starting speed range in metres per second.</summary>
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Half angle of the emission cone in degrees (180: every direction).</summary>
    public float Spread { get; set; } = 20f;

    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in metres per second squared (9.81: falls like a stone; negative rises).</summary>
    public float Gravity { get; set; }

    /// <summary>Velocity kept per second (1: no drag, 0.1: slows quickly).</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>Particles stay where they were emitted (true) or move with the object (false).</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Drawn with additive blending (fire, sparks) rather than plain alpha (blood, dust).</summary>
    public bool Additive { get; set; }

    public int MaxParticles { get; set; } = 200;

    private Particle[] particles = new Particle[16];
    private GameRandom? random;
    private float emitDebt;
    private float emitTimeLeft;

    public bool IsPlaying { get; private set; }

    /// <summary>Whether particles are playing or still alive.</summary>
    public bool HasParticlesOrPlaying => IsPlaying || ParticleCount > 0;

    public int ParticleCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    protected internal override void OnCreate()
    {
        // Its own stream, seeded from the object's name, so effects never shift the game's random numbers.
        uint hash = 2166136261;
        foreach (char c in SceneObject.Name) hash = (hash ^ c) * 16777619;
        random = new GameRandom((int)hash);
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnUpdate() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Emits the burst and starts the emission.</summary>
    public void Play()
    {
        IsPlaying = true;
        emitTimeLeft = Duration;
        emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Ends the emission; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) ParticleCount = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        random ??= new GameRandom(0);
        for (int i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            if (ParticleCount == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            Vector3 dir = ConeDirection();
            float speed = random.Range(MinSpeed, MaxSpeed);
            float life = Lifetime * (1f + random.Range(-LifetimeVariation, LifetimeVariation));
            var p = new Particle { Velocity = dir * speed, Lifetime = MathF.Max(0.01f, life) };
            if (WorldSpace)
            {
                p.Position = Transform.Position;
                p.Velocity = Transform.TransformDirection(p.Velocity);
            }
            particles[ParticleCount++] = p;
        }
    }

    /// <summary>Advances every particle by <paramref name="deltaTime"/> seconds and emits what the rate asks for.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        float drag = Damping >= 1f ? 1f : MathF.Pow(Math.Clamp(Damping, 0f, 1f), deltaTime);
        Vector3 fall = WorldSpace ? new Vector3(0, -Gravity * deltaTime, 0) : Transform.InverseTransformDirection(new Vector3(0, -Gravity * deltaTime, 0));
        int alive = 0;
        for (int i = 0; i < ParticleCount; i++)
        {
            var p = particles[i];
            // A particle's first step takes at most half its life, so that one shorter than a frame
            // (a muzzle flash at a low frame rate) is still drawn once before it goes.
            p.Age += p.Age == 0f ? MathF.Min(deltaTime, p.Lifetime * 0.5f) : deltaTime;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + fall) * drag;
            p.Position += p.Velocity * deltaTime;
            particles[alive++] = p;
        }
        ParticleCount = alive;

        if (!IsPlaying) return;
        if (EmissionRate > 0f)
        {
            float span = Looping ? deltaTime : MathF.Min(deltaTime, emitTimeLeft);
            emitDebt += EmissionRate * span;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (!Looping)
        {
            emitTimeLeft -= deltaTime;
            if (emitTimeLeft <= 0f) IsPlaying = false;
        }
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Life;

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life);

    private Vector3 ConeDirection()
    {
        float spread = Math.Clamp(Spread, 0f, 180f) * Rotations.Deg2Rad;
        // Uniform over the spherical cap around +Z.
        float cosMax = MathF.Cos(spread);
        float z = 1f - random!.Value * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = random.Value * 2f * MathF.PI;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
