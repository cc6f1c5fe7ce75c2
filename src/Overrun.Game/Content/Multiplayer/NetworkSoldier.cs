using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Player;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Game.Scripts.Menu;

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
    public const string TemplateName = Overrun.Net.TeamMatch.SoldierTemplate;
    public const string AimChildName = "AimPosLookAt";
    public const float Health = 100;

    /// <summary>The rifle's damage to zombies and scenery in the match: the town's, so that a zombie in the way falls as quickly as there.</summary>
    public const float ZombieDamage = LevelScene.RifleDamage;

    /// <summary>The animation floats, booleans and triggers the owner streams, in stream order.</summary>
    public static readonly string[] StreamedFloats = ["vInput", "hInput"];
    public static readonly string[] StreamedBools = ["Walking", "Running", "Crouching", "IsJumping", "Aiming", "IsFiring"];
    public static readonly string[] StreamedTriggers = ["Reload"];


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
        // The player's look options; only the owner's copy reads the look, but every copy is built alike.
        var settings = new GameSettings(root.Engine.Preferences);
        if (!root.Engine.Platform.IsMobile) aim.sensitivity = settings.LookSensitivity;
        aim.invertLook = settings.InvertLook;
        aim.lookResponse = Scripts.AimStates.LookResponse.From(settings);
        var rifle = weapon.AddComponent(new Rifle
        {
            damage = ZombieDamage,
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
        var soldier = root.AddComponent(new MovementStateManager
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
        root.AddComponent(new MatchRumble { rifle = rifle, player = soldier });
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
        AddSync(root, rig, aimChild.Transform);
        root.AddComponent(new CloseCameraHider { headHeight = PlayerBuilder.EyeHeight });
        root.AddComponent(new MatchNameTag
        {
            teamAColour = NameColour(TeamUniforms.TeamA),
            teamBColour = NameColour(TeamUniforms.TeamB),
            sightMask = LayerMask.Of(GameLayers.Default, GameLayers.Ground, GameLayers.Props),
        });
    }

    /// <summary>
    /// The owner's stream, played back on the other copies: position and heading, the aim child
    /// (where the owner looks), the move floats, the animation booleans and the reload trigger.
    /// </summary>
    private static void AddSync(SceneObject root, PlayerRig rig, Transform aimChild)
    {
        var animator = rig.Animator;
        root.AddComponent(new NetworkTransformSync
        {
            yawOnly = true,
            syncedChild = aimChild,
            floatParameters = StreamedFloats,
            boolParameters = StreamedBools,
            triggerParameters = StreamedTriggers,
            getFloat = animator.GetFloat,
            setFloat = animator.SetFloat,
            getBool = animator.GetBool,
            setBool = animator.SetBool,
            getTriggerCount = animator.GetTriggerCount,
            setTrigger = animator.SetTrigger,
        });
    }

    /// <summary>A team colour lightened enough to read over the town.</summary>
    private static Color NameColour(Color team) => Color.Lerp(team, Color.White, 0.45f);
}
