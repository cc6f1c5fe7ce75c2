using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Player;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Content.Zombies;

/// <summary>The three zombies of the town, tuned so each plays differently: the walker, the brute and the runner.</summary>
public static class ZombieTemplates
{
    /// <summary>How one kind of zombie plays.</summary>
    public sealed record Tuning(float Health, float Damage, float PatrolSpeed, float VisionRadius, float AttackRadius, float Radius);

    public static readonly Tuning Walker = new(Health: 100, Damage: 8, PatrolSpeed: 1.0f, VisionRadius: 12, AttackRadius: 1.5f, Radius: 0.35f);
    public static readonly Tuning Brute = new(Health: 260, Damage: 18, PatrolSpeed: 0.8f, VisionRadius: 10, AttackRadius: 1.7f, Radius: 0.5f);
    public static readonly Tuning Runner = new(Health: 60, Damage: 5, PatrolSpeed: 1.6f, VisionRadius: 16, AttackRadius: 1.4f, Radius: 0.3f);

    /// <summary>How far away a zombie hears a shot and comes to see: most of a street.</summary>
    public const float HearingRadius = 35;

    /// <summary>A body lies this long, then takes this long to sink away.</summary>
    public const float CorpseSeconds = 20, SinkSeconds = 3;

    public static Tuning For(ZombieKind kind) => kind switch
    {
        ZombieKind.Brute => Brute,
        ZombieKind.Runner => Runner,
        _ => Walker,
    };

    /// <summary>The walker, the brute and the runner, in that order, dropping the given pickups; <paramref name="make"/> gives the zombie component (the single-player one by default).</summary>
    public static Template[] All(Template? healthPickup, Template? ammoPickup, Func<Zombie>? make = null) =>
        [Make(ZombieKind.Walker, healthPickup, ammoPickup, make), Make(ZombieKind.Brute, healthPickup, ammoPickup, make), Make(ZombieKind.Runner, healthPickup, ammoPickup, make)];

    public static Template Make(ZombieKind kind, Template? healthPickup, Template? ammoPickup, Func<Zombie>? make = null) => new(kind + "Zombie", root =>
    {
        var tuning = For(kind);
        root.Layer = GameLayers.Zombie;
        var rig = ZombieCharacter.Build(root, kind);
        root.AddComponent(new CapsuleCollider { Radius = tuning.Radius, Height = rig.Height, Center = new Vector3(0, rig.Height / 2, 0) });
        var agent = root.AddComponent(new NavAgent { Radius = tuning.Radius, Speed = tuning.PatrolSpeed, Acceleration = 10, AngularSpeed = 240 });
        // Only the blow ray's origin and direction are used; the camera itself never renders.
        var blow = rig.AttackPoint.SceneObject.AddComponent(new Camera { Enabled = false });
        var zombie = make?.Invoke() ?? new Zombie();
        zombie.maxHealth = tuning.Health;
        zombie.damageEffect = PlayerEffects.Blood;
        zombie.playerLayer = LayerMask.Of(GameLayers.Player);
        zombie.animator = rig.Animator;
        zombie.zombieAgent = agent;
        zombie.zombieDamage = tuning.Damage;
        zombie.zombieSpeed = tuning.PatrolSpeed;
        zombie.visionRadius = tuning.VisionRadius;
        zombie.attackingRadius = tuning.AttackRadius;
        zombie.attackingRaycastArea = blow;
        zombie.strikeOffset = PlayerCameras.ShoulderOffset.X;
        zombie.hearingRadius = HearingRadius;
        zombie.corpseSeconds = CorpseSeconds;
        zombie.sinkSeconds = SinkSeconds;
        zombie.fullHealth = healthPickup;
        zombie.ammoPickup = ammoPickup;
        root.AddComponent(zombie);
        root.AddComponent(new AudioSource());
        root.AddComponent(new ZombieVoice { groan = SoundBank.ZombieGroan });
    });
}
