using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;

namespace Overrun.Game.Content.Player;

/// <summary>
/// The level's main camera and the two virtual cameras of the third-person view: "PCCamrig" over
/// the shoulder for hip fire and the closer "AimCamrig" for aiming down the sights. Both sit far
/// enough right of the follow point that the soldier stands left of the screen's centre and the
/// crosshair stays clear of him; looking down tilts the view but lifts the camera only so far.
/// Walls and the ground pull the camera in; props, fences and trees do not (it would jump at every post).
/// </summary>
public sealed class PlayerCameras
{
    public static readonly Vector3 ShoulderOffset = new(1.05f, 0.22f, -3.2f);
    public static readonly Vector3 AimOffset = new(0.92f, 0.1f, -2.15f);

    /// <summary>Pitch of the look beyond which the camera stops orbiting up over (down) or below (up) the soldier.</summary>
    public const float OrbitPitchDown = 32f, OrbitPitchUp = 28f;

    /// <summary>The aim view's field of view as a share of the hip view's.</summary>
    public const float AimZoom = 2f / 3f;

    private PlayerCameras(Camera main, VirtualCamera full, VirtualCamera aim)
    {
        Main = main;
        Full = full;
        Aim = aim;
    }

    public Camera Main { get; }
    public VirtualCamera Full { get; }
    public VirtualCamera Aim { get; }

    public static PlayerCameras Build(Scene scene)
    {
        var mainObject = scene.CreateObject("Main Camera");
        mainObject.Tag = Camera.MainCameraTag;
        var main = mainObject.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.05f, FarClip = 400 });
        mainObject.AddComponent(new Overrun.Engine.Audio.AudioListener());
        var brain = mainObject.AddComponent(new CameraBrain { BlendTime = 0.2f });
        var physics = scene.Engine.Module<PhysicsWorld>();
        var solid = LayerMask.Of(GameLayers.Default, GameLayers.Ground);
        brain.Obstruction = (from, to) =>
        {
            Vector3 along = to - from;
            float distance = along.Length();
            if (distance < 1e-4f) return null;
            return physics.Raycast(from, along / distance, out var hit, distance, solid, TriggerQuery.Ignore) ? hit.Distance : null;
        };

        var full = scene.CreateObject("PCCamrig").AddComponent(new VirtualCamera
        {
            Priority = 10,
            FollowOffset = ShoulderOffset,
            FieldOfView = 60,
            OrbitPitchDown = OrbitPitchDown,
            OrbitPitchUp = OrbitPitchUp,
            PullOutDamping = 0.4f,
        });
        var aim = scene.CreateObject("AimCamrig").AddComponent(new VirtualCamera
        {
            Priority = 20,
            FollowOffset = AimOffset,
            FieldOfView = 40,
            OrbitPitchDown = OrbitPitchDown,
            OrbitPitchUp = OrbitPitchUp,
            PullOutDamping = 0.4f,
        });
        aim.SceneObject.SetActive(false);
        return new PlayerCameras(main, full, aim);
    }

    public void FollowTarget(Transform target)
    {
        Full.Follow = target;
        Aim.Follow = target;
    }
}
