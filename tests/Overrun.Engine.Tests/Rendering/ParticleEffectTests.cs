/*
 * Checks a particle effect's emission, lifetime, motion, space, look over time and repeatability.
 * Fixture builds a host with one effect, set up by the caller, and leaves it unplayed; the test
 * then calls Play and steps the host. A step is 0.1 s, so the counts and values expected here
 * follow from the number of steps. The caller owns the host and must dispose of it.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    private static (HeadlessHost Host, ParticleEffect Effect) Fixture(Action<ParticleEffect> setup, Vector3 position = default, Quaternion? rotation = null)
    {
        var host = new HeadlessHost(deltaTime: 0.1f);
        ParticleEffect? effect = null;
        host.LoadFixture(scene =>
        {
            var obj = scene.CreateObject("Effect");
            obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
            effect = obj.AddComponent<ParticleEffect>();
            // The settings are in place before Fixture returns, and so before a test's Play makes
            // the first particles.
            setup(effect);
        });
        return (host, effect!);
    }

    [Fact]
    public void AParticleShorterThanAFrameIsThereForOneFrame()
    {
        // A 55 ms flash at 10 frames a second: alive after the frame it was made in, gone after the next.
        var (host, e) = Fixture(e => { e.Burst = 5; e.Lifetime = 0.055f; e.LifetimeVariation = 0f; e.Duration = 0.01f; });
        using var _ = host;
        e.Play();
        host.Step();
        Assert.Equal(5, e.ParticleCount);
        // One step of 0.1 s is longer than the whole life of 0.055 s, yet the particle is shown
        // near the middle of its life and not at its end.
        Assert.All(e.Particles.ToArray(), p => Assert.InRange(p.Life, 0.4f, 0.6f));
        host.Step();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void ABurstLivesItsLifetimeThenTheEffectIsDone()
    {
        var (host, e) = Fixture(e => { e.Burst = 12; e.Lifetime = 0.5f; e.LifetimeVariation = 0f; e.Duration = 0.1f; });
        using var _ = host;
        Assert.False(e.IsPlaying);

        e.Play();
        Assert.Equal(12, e.ParticleCount);
        host.Step(4); // 0.4 s
        Assert.Equal(12, e.ParticleCount);
        // Emission lasted 0.1 s and is over, while the particles live for 0.5 s; IsPlaying speaks
        // of the emission alone.
        Assert.False(e.IsPlaying);
        // Two steps lead to 0.6 s, past the end at 0.5 s, so rounding at the exact boundary does
        // not matter.
        host.Step(2);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.HasParticlesOrPlaying);
    }

    [Fact]
    public void LoopingEmissionFollowsTheRateUntilStoppedAndRespectsTheCap()
    {
        var (host, e) = Fixture(e => { e.Burst = 0; e.EmissionRate = 25f; e.Looping = true; e.Lifetime = 100f; e.MaxParticles = 60; });
        using var _ = host;
        e.Play();
        // That is 2.5 particles a frame, so the fraction must carry over: dropping it would give
        // 20 after ten frames, rounding it up 30.
        host.Step(10); // 1 s at 25 per second
        Assert.InRange(e.ParticleCount, 24, 26);
        // Uncapped, the total would be about 100 by now. With a life of 100 s none has died, so
        // the 60 is the cap at work.
        host.Step(30);
        Assert.Equal(60, e.ParticleCount);
        e.Stop();
        host.Step(5);
        Assert.Equal(60, e.ParticleCount); // stopping ends emission; live particles stay
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void ParticlesLeaveAlongForwardWithinTheSpreadAndFallWithGravity()
    {
        // Turned to face +X: a narrow cone must point along +X.
        var (host, e) = Fixture(e => { e.Burst = 50; e.Spread = 10f; e.MinSpeed = 2f; e.MaxSpeed = 2f; e.Lifetime = 10f; e.Gravity = 9.81f; },
            new Vector3(1, 2, 3), Rotations.FromEuler(0, 90, 0));
        using var _ = host;
        e.Play();
        foreach (var p in e.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            var dir = Vector3.Normalize(p.Velocity);
            // The spread is taken as the greatest angle from the axis, with half a degree allowed
            // for rounding.
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(10.5f * MathF.PI / 180f), $"{dir} is outside the cone");
        }
        float before = e.Particles[0].Velocity.Y;
        host.Step();
        Assert.Equal(before - 0.981f, e.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void LocalParticlesFollowTheObjectAndWorldParticlesStayBehind()
    {
        var (host, local) = Fixture(e => { e.Burst = 1; e.MinSpeed = 0; e.MaxSpeed = 0; e.Lifetime = 10f; e.WorldSpace = false; });
        using var _ = host;
        // A second effect on the same object, with WorldSpace left at its default, so one movement
        // of the object tests both kinds.
        var world = local.SceneObject.AddComponent<ParticleEffect>();
        world.Burst = 1; world.MinSpeed = 0; world.MaxSpeed = 0; world.Lifetime = 10f;
        local.Play();
        world.Play();

        // Moved after Play, when the particles already exist; their speed is zero, so any change
        // of place comes from the object.
        local.Transform.Position = new Vector3(5, 0, 0);
        host.Step();

        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void SizeAndColourChangeOverTheLife()
    {
        var (host, e) = Fixture(e =>
        {
            e.Burst = 1; e.Lifetime = 1f; e.LifetimeVariation = 0f; e.StartSize = 1f; e.EndSize = 3f;
            e.StartColor = Color.Red; e.EndColor = Color.Blue.WithAlpha(0f);
        });
        using var _ = host;
        e.Play();
        // 0.5 s of a 1 s life is the halfway point: size 1 + (3 - 1) · 0.5 = 2, and red, blue and
        // alpha all meet at 0.5.
        host.Step(5);
        var p = e.Particles[0];
        Assert.Equal(2f, e.SizeAt(p), 3);
        var c = e.ColorAt(p);
        Assert.Equal((0.5f, 0.5f, 0.5f), (c.R, c.B, c.A));
    }

    [Fact]
    public void TheSameObjectNameGivesTheSameParticlesAndLeavesTheGameRandomAlone()
    {
        var (hostA, a) = Fixture(e => e.Burst = 20);
        var (hostB, b) = Fixture(e => e.Burst = 20);
        using var _ = hostA;
        using var __ = hostB;
        // Drawn from A before its effect plays, while B's number is drawn after. They can match
        // only if playing took nothing from the engine's generator.
        uint before = hostA.Engine.Random.NextUInt();
        a.Play();
        b.Play();
        Assert.Equal(a.Particles.ToArray().Select(p => p.Velocity), b.Particles.ToArray().Select(p => p.Velocity));
        Assert.Equal(hostB.Engine.Random.NextUInt(), before);
    }
}
