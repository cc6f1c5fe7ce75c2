using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Content.Player;

/// <summary>The templates the rifle and the zombies spawn: the visible bullet and the impact effects.</summary>
public static class PlayerEffects
{
    /// <summary>Seconds a bullet flies before it removes itself; the town is about 120 m across.</summary>
    public const float BulletLifetime = 1.5f;

    /// <summary>Impulse along the barrel; with the bullet's mass this gives about 120 m/s, fast but still visible.</summary>
    public const float BulletImpulse = 1.2f;

    private static readonly Mesh BulletMesh = new MeshBuilder().AddCapsule(Vector3.Zero, 0.02f, 0.16f, new Color(1f, 0.85f, 0.4f), 6, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)).Build("bullet");

    public static readonly Template Bullet = new("Bullet", obj =>
    {
        obj.Layer = GameLayers.IgnoreRaycast;
        obj.AddComponent(new MeshRenderer { Mesh = BulletMesh, Lit = false, CastShadows = false });
        obj.AddComponent(new SphereCollider { Radius = 0.03f });
        obj.AddComponent(new Rigidbody { Mass = 0.01f, UseGravity = false });
        obj.AddComponent(new Bullet { timeToDestroy = BulletLifetime });
    });

    public static readonly Template Sparks = new("HitSparks", obj =>
    {
        obj.AddComponent(ParticlePresets.Sparks(new ParticleEffect { PlayOnAwake = true }));
        obj.AddComponent(new AudioSource { Volume = 0.5f });
        obj.AddComponent(new PlaySoundOnStart { clip = SoundBank.BulletImpact });
    });

    public static readonly Template Blood = new("BloodSplash", obj =>
    {
        obj.AddComponent(ParticlePresets.Blood(new ParticleEffect { PlayOnAwake = true }));
        obj.AddComponent(new AudioSource { Volume = 0.7f });
        obj.AddComponent(new PlaySoundOnStart { clip = SoundBank.FleshHit });
    });
}
