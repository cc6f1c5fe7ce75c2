using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering.Cameras;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The two third-person cameras of the soldier: "PCCamrig", over the right shoulder for walking
/// and hip fire, and "AimCamrig", closer in and narrower for aiming down the sights (inactive until
/// the aim component activates it). Both follow the soldier's camera follow point, so they orbit
/// with its yaw and pitch; equal priorities, so the one activated last is live.
/// </summary>
public static class PlayerCameras
{
    public const string FullCameraName = "PCCamrig", AimCameraName = "AimCamrig";

    public static readonly Vector3 ShoulderOffset = new(0.55f, 0.15f, -2.6f);
    public static readonly Vector3 AimOffset = new(0.42f, 0.05f, -1.05f);

    public static (VirtualCamera Full, VirtualCamera Aim) Build(Scene scene, Transform follow)
    {
        var full = scene.CreateObject(FullCameraName).AddComponent(new VirtualCamera
        {
            Priority = 10, Follow = follow, FollowOffset = ShoulderOffset, FieldOfView = 60f, PositionDamping = 0.06f,
        });
        var aim = scene.CreateObject(AimCameraName).AddComponent(new VirtualCamera
        {
            Priority = 10, Follow = follow, FollowOffset = AimOffset, FieldOfView = 42f, PositionDamping = 0.03f,
        });
        aim.SceneObject.SetActive(false);
        return (full, aim);
    }
}
