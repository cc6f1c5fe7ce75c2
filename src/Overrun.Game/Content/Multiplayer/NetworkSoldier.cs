using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Player;
using Overrun.Game.Scripts.ConnectionTest;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// The networked soldier of the match, instantiated over the network by its name: the generated
/// soldier in team A's uniform (a material on the head's first slot and on the body, which the away
/// uniform replaces), its network view, the networked twins of the single-player components, the
/// aim child the rig looks at, and the sync of its position, rotation, aim child and animation.
/// Its owner's name floats above the other copies in the owner's team colour.
/// </summary>
public static class NetworkSoldier
{
    public const string TemplateName = "NetworkPlayer";
    public const string AimChildName = "AimPosLookAt";
    public const float Health = 100;

    /// <summary>The animation floats and booleans the owner streams, in stream order.</summary>
    public static readonly string[] StreamedFloats = ["vInput", "hInput"];
    public static readonly string[] StreamedBools = ["Walking", "Running", "Crouching", "IsJumping", "Aiming", "IsFiring"];

    /// <summary>Stream entries that are not animation parameters: the aim child's position, and the booleans and the reload as bits of one number.</summary>
    private const string AimX = "aim.x", AimY = "aim.y", AimZ = "aim.z", Flags = "flags";

    /// <summary>What the aim ray stops at in the match: everything solid, the other players included (the own character is on the ignore-raycast layer).</summary>
    public static LayerMask AimMask => LayerMask.Of(GameLayers.Default, GameLayers.Ground, GameLayers.Props, GameLayers.Zombie, GameLayers.Player);

    public static readonly Template Template = new(TemplateName, Build);

    /// <summary>The impact effect the networked rifle creates for everyone; it removes itself.</summary>
    public static readonly Template Sparks = Networked("HitSparksNet", PlayerEffects.Sparks);

    /// <summary>The blood effect created for everyone where a shot hits a player.</summary>
    public static readonly Template Blood = Networked("BloodSplashNet", PlayerEffects.Blood);

    /// <summary>Registers the soldier and its effects for networked instantiation.</summary>
    public static void Register(NetworkClientModule network)
    {
        network.RegisterTemplate(Template);
        network.RegisterTemplate(Sparks);
        network.RegisterTemplate(Blood);
    }

    private static Template Networked(string name, Template effect) => new(name, obj =>
    {
        effect.Build(obj);
        obj.AddComponent<NetworkView>();
        obj.AddComponent<DestroyEffects>();
    });

    private static void Build(SceneObject root)
    {
        root.Layer = GameLayers.Player;
        var mover = root.AddComponent(new CharacterMover { Radius = PlayerBuilder.CapsuleRadius, Height = PlayerBuilder.CapsuleHeight, Center = new Vector3(0, PlayerBuilder.CapsuleHeight / 2, 0) });
        var aimChild = root.CreateChild(AimChildName);
        aimChild.Transform.LocalPosition = new Vector3(0, PlayerBuilder.EyeHeight, 20);
        aimChild.AddComponent<AimPosLookAt>();
        var rig = PlayerCharacter.Build(root, aimChild.Transform, TeamUniforms.TeamA);
        root.AddComponent<NetworkView>();

        var camFollow = rig.CameraFollow;
        var recoilFollow = camFollow.SceneObject.CreateChild("RecoilFollowPos").Transform;
        var audio = root.AddComponent(new AudioSource());
        var weapon = rig.Rifle;
        var flame = rig.BarrelPos.SceneObject.CreateChild("MuzzleFlame").AddComponent(ParticlePresets.MuzzleFlame(new ParticleEffect()));
        var recoil = weapon.AddComponent(new WeaponRecoil { recoilFollowPos = recoilFollow });
        var aim = root.AddComponent(new AimStateManager
        {
            camFollowPos = camFollow,
            animator = rig.Animator,
            aimMask = AimMask,
            camerasLookAt = recoilFollow,
        });
        var rifle = weapon.AddComponent(new Rifle
        {
            flame = flame,
            hittingEffect = Sparks,
            bloodEffect = Blood,
            barrelPos = rig.BarrelPos,
            gunshot = SoundBank.Gunshot,
            audioSource = audio,
            bulletVelocity = PlayerEffects.BulletImpulse,
            aim = aim,
            recoil = recoil,
            animator = rig.Animator,
        });
        root.AddComponent(new MovementStateManager
        {
            controller = mover,
            groundYoffset = -PlayerBuilder.GroundCheckLift,
            groundMask = GameLayers.GroundMask,
            currentHealth = Health,
            BodyAim = rig.BodyAim,
            HeadAim = rig.HeadAim,
            rHandAim = rig.rHandAim,
            iKConstraint = rig.iKConstraint,
            rifle = rifle,
            playerHead = rig.HeadRenderer.SceneObject,
            playerBody = rig.BodyRenderer.SceneObject,
            awayUniform = TeamUniforms.Material(TeamUniforms.TeamB),
            animator = rig.Animator,
        });
        root.AddComponent(new ActionStateManager
        {
            weapon = weapon,
            animator = rig.Animator,
            BodyAim = rig.BodyAim,
            HeadAim = rig.HeadAim,
            rHandAim = rig.rHandAim,
            iKConstraint = rig.iKConstraint,
            rifleClip = rig.Magazine,
            audioSource = audio,
            magOut = SoundBank.MagazineOut,
            magIn = SoundBank.MagazineIn,
            releasesSlide = SoundBank.SlideRelease,
        });
        AddSync(root, rig, aimChild.Transform, rifle);
        root.AddComponent(new PlayerNameTag
        {
            teamAColour = NameColour(TeamUniforms.TeamA),
            teamBColour = NameColour(TeamUniforms.TeamB),
        });
    }

    /// <summary>
    /// The owner's stream: position and rotation, the move floats, the aim child's world position,
    /// and the animation booleans with the reload packed as bits of one number (another copy plays
    /// "Reload" when the reload bit turns on).
    /// </summary>
    private static void AddSync(SceneObject root, PlayerRig rig, Transform aimChild, Rifle rifle)
    {
        var animator = rig.Animator;
        bool reloadSeen = false;
        root.AddComponent(new NetworkTransformSync
        {
            floatParameters = [.. StreamedFloats, AimX, AimY, AimZ, Flags],
            getFloat = name => name switch
            {
                AimX => aimChild.Position.X,
                AimY => aimChild.Position.Y,
                AimZ => aimChild.Position.Z,
                Flags => PackFlags(animator, rifle.IsReloading),
                _ => animator.GetFloat(name),
            },
            setFloat = (name, value) =>
            {
                Vector3 p = aimChild.Position;
                switch (name)
                {
                    case AimX: aimChild.Position = p with { X = value }; break;
                    case AimY: aimChild.Position = p with { Y = value }; break;
                    case AimZ: aimChild.Position = p with { Z = value }; break;
                    case Flags:
                        bool reloading = UnpackFlags(animator, value);
                        if (reloading && !reloadSeen) animator.SetTrigger("Reload");
                        reloadSeen = reloading;
                        break;
                    default: animator.SetFloat(name, value); break;
                }
            },
        });
    }

    /// <summary>The streamed booleans as bits, in <see cref="StreamedBools"/> order, with the reload as the next bit.</summary>
    public static float PackFlags(Overrun.Engine.Animation.Animator animator, bool reloading)
    {
        int bits = 0;
        for (int i = 0; i < StreamedBools.Length; i++)
            if (animator.GetBool(StreamedBools[i])) bits |= 1 << i;
        if (reloading) bits |= 1 << StreamedBools.Length;
        return bits;
    }

    /// <summary>Sets the streamed booleans from their bits; returns the reload bit.</summary>
    public static bool UnpackFlags(Overrun.Engine.Animation.Animator animator, float value)
    {
        int bits = (int)value;
        for (int i = 0; i < StreamedBools.Length; i++) animator.SetBool(StreamedBools[i], (bits & (1 << i)) != 0);
        return (bits & (1 << StreamedBools.Length)) != 0;
    }

    /// <summary>A team colour lightened enough to read over the town.</summary>
    private static Color NameColour(Color team) => Color.Lerp(team, Color.White, 0.45f);
}
