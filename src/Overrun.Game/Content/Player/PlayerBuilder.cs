/*
 * Assembles the controllable player in an order set by references: each component takes objects
 * made before it. Build makes the HUD and cameras, then the aim point and the root, then the body
 * on that root, and last the components that use them all. Those components share one Animator,
 * one AudioSource and the same rig constraints. The returned PlayerParts keeps the handles through
 * which a caller can apply settings after the build.
 */
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.AimStates;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Content.Player;

/// <summary>
/// Puts the single-player character into a scene with everything it works with: the HUD, the
/// cameras, the aim point, the rifle with its effects and sounds.
/// </summary>
public static class PlayerBuilder
{
    public const float CapsuleRadius = 0.35f;
    public const float CapsuleHeight = 1.8f;
    /// <summary>The ground-check sphere sits this far above the feet (a negative offset below the origin).</summary>
    public const float GroundCheckLift = 0.2f;
    public const float EyeHeight = 1.55f;

    /// <summary>
    /// The position is where the feet go. The call also makes the main camera and the HUD, so a
    /// second call in one scene would add a second of each.
    /// </summary>
    public static PlayerParts Build(Scene scene, Vector3 position, float yaw)
    {
        var engine = scene.Engine;
        var hud = PlayerHud.Build(scene, engine);
        var cameras = PlayerCameras.Build(scene);

        var aimPos = scene.CreateObject("AimPos").Transform;
        var facing = Rotations.FromEuler(0, yaw, 0);
        // The aim point starts 20 units ahead at eye height: from the origin with yaw 0 it lies at
        // (0, 1.55, 20).
        aimPos.Position = position + Vector3.Transform(new Vector3(0, EyeHeight, 20), facing);

        var root = scene.CreateObject("Player");
        root.Tag = Rifle.PlayerTag;
        root.Layer = GameLayers.Player;
        root.Transform.Position = position;
        root.Transform.Rotation = facing;
        // The centre is half the height, so the capsule runs from 0 to 1.8 above the root and the
        // root's origin stays at the feet.
        var mover = root.AddComponent(new CharacterMover { Radius = CapsuleRadius, Height = CapsuleHeight, Center = new Vector3(0, CapsuleHeight / 2, 0) });
        var parts = PlayerBody.Soldier(root, aimPos);

        // Either way the point is then set to eye height, measured from its own parent, so a body
        // that brings its own point needs that parent at the feet.
        var camFollow = parts.CameraFollow ?? root.CreateChild("CamFollowPos").Transform;
        camFollow.LocalPosition = new Vector3(0, EyeHeight, 0);
        // The cameras follow this child, not its parent. The aim component gets the parent and the
        // recoil gets the child, so the two movements add up instead of overwriting one transform.
        var recoilFollow = camFollow.SceneObject.CreateChild("RecoilFollowPos").Transform;
        cameras.FollowTarget(recoilFollow);

        var audio = root.AddComponent(new AudioSource());
        var weapon = parts.Weapon;
        var flame = parts.Barrel.SceneObject.CreateChild("MuzzleFlame").AddComponent(ParticlePresets.MuzzleFlame(new ParticleEffect()));
        var recoil = weapon.AddComponent(new WeaponRecoil { recoilFollowPos = recoilFollow, crosshair = hud.FullCrosshair.Transform });

        var aim = root.AddComponent(new AimStateManager
        {
            mobileUI = hud.MobileUI,
            camFollowPos = camFollow,
            animator = parts.Animator,
            aimPos = aimPos,
            aimMask = GameLayers.AimMask,
            AimCamera = cameras.Aim.SceneObject,
            FullCamera = cameras.Full.SceneObject,
            FullCrosshair = hud.FullCrosshair,
            AimCrosshair = hud.AimCrosshair,
        });
        // Needs the aim and recoil components made above, and movement below needs the rifle. The
        // value given to bulletVelocity is an impulse, not a speed: 1.2 on the bullet's mass of
        // 0.01 makes 120 m/s.
        var rifle = weapon.AddComponent(new Rifle
        {
            cam = cameras.Main,
            flame = flame,
            hittingEffect = PlayerEffects.Sparks,
            bullet = PlayerEffects.Bullet,
            barrelPos = parts.Barrel,
            gunshot = SoundBank.Gunshot,
            audioSource = audio,
            bulletVelocity = PlayerEffects.BulletImpulse,
            aim = aim,
            textMagazines = hud.Magazines,
            textCurrentBullets = hud.CurrentBullets,
            recoil = recoil,
            animator = parts.Animator,
        });
        var movement = root.AddComponent(new MovementStateManager
        {
            controller = mover,
            groundYoffset = -GroundCheckLift,
            groundMask = GameLayers.GroundMask,
            textHealth = hud.Health,
            BodyAim = parts.BodyAim,
            HeadAim = parts.HeadAim,
            rHandAim = parts.RightHandAim,
            iKConstraint = parts.GripIK,
            rifle = rifle,
            bloodEffect = hud.BloodEffect,
        });
        var action = root.AddComponent(new ActionStateManager
        {
            weapon = weapon,
            animator = parts.Animator,
            BodyAim = parts.BodyAim,
            HeadAim = parts.HeadAim,
            rHandAim = parts.RightHandAim,
            iKConstraint = parts.GripIK,
            rifleClip = parts.Magazine,
            audioSource = audio,
            magOut = SoundBank.MagazineOut,
            magIn = SoundBank.MagazineIn,
            releasesSlide = SoundBank.SlideRelease,
        });

        root.AddComponent(new SoldierFall { movement = movement, controls = [movement, aim, action, rifle], cameraFollow = camFollow });
        // The panels are found as the labels' parents, which holds because PlayerHud.HintLabel
        // puts each label directly on its backing. PlayerParts.ApplySettings looks this component
        // up on the root, so it must stay there.
        root.AddComponent(new HudFeedback
        {
            rifle = rifle,
            player = movement,
            view = cameras.Main.Transform,
            hitMarker = hud.HitMarker,
            killMarker = hud.KillMarker,
            killSound = SoundBank.KillConfirm,
            audioSource = audio,
            notice = hud.Notice,
            noticePanel = hud.Notice.Transform.Parent!.SceneObject,
            damageMarker = hud.DamageMarker,
            emptyHint = hud.EmptyHint,
            emptyHintPanel = hud.EmptyHint.Transform.Parent!.SceneObject,
        });

        return new PlayerParts
        {
            Root = root,
            Body = parts,
            Hud = hud,
            Cameras = cameras,
            AimPos = aimPos,
            Movement = movement,
            Aim = aim,
            Action = action,
            Rifle = rifle,
            Recoil = recoil,
        };
    }
}
