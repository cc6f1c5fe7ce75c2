using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Player;

namespace Overrun.Game.Tests.Characters;

public class PlayerCamerasTests
{
    [Fact]
    public void TogglingTheCameraObjectsSwitchesFromTheShoulderViewToTheCloserAimView()
    {
        using var host = new HeadlessHost();
        PlayerRig rig = null!;
        VirtualCamera full = null!, aim = null!;
        Camera camera = null!;
        host.LoadFixture(scene =>
        {
            var target = scene.CreateObject("AimPos").Transform;
            target.Position = new Vector3(0, 1.5f, 20f);
            rig = PlayerCharacter.Build(scene.CreateObject("Player"), target);
            var cameras = PlayerCameras.Build(scene);
            cameras.FollowTarget(rig.CameraFollow);
            (full, aim, camera) = (cameras.Full, cameras.Aim, cameras.Main);
        });
        host.Step(10);
        float shoulderDistance = Vector3.Distance(camera.Transform.Position, rig.CameraFollow.Position);
        Assert.Equal(ShoulderOffsetLength(), shoulderDistance, 2);
        Assert.True(camera.Transform.Position.X > 0.3f, "over the right shoulder");

        // As the aim state does: aim camera on, full camera off.
        aim.SceneObject.SetActive(true);
        full.SceneObject.SetActive(false);
        host.StepSeconds(1f);
        Assert.Equal(aim.FieldOfView, camera.FieldOfView, 1);
        Assert.Equal(PlayerCameras.AimOffset.Length(), Vector3.Distance(camera.Transform.Position, rig.CameraFollow.Position), 1);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    private static float ShoulderOffsetLength() => PlayerCameras.ShoulderOffset.Length();
}
