/*
 * Builds a soldier and his camera rig in a headless scene and checks what the main camera shows
 * after the virtual cameras have been switched. One test measures the camera's distance, field of
 * view and direction. The other projects the soldier's mesh boxes to the screen and casts the
 * crosshair's ray against them, using the two helpers at the end. Both build the soldier first,
 * because the cameras follow a point of his rig, and both step the host before measuring.
 */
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
        // The camera takes its place only as the host steps, so a distance read straight after
        // loading would say nothing.
        host.Step(10);
        float shoulderDistance = Vector3.Distance(camera.Transform.Position, rig.CameraFollow.Position);
        Assert.Equal(ShoulderOffsetLength(), shoulderDistance, 2);
        Assert.True(camera.Transform.Position.X > 0.3f, "over the right shoulder");

        // As the aim state does: aim camera on, full camera off.
        aim.SceneObject.SetActive(true);
        full.SceneObject.SetActive(false);
        // A whole second passes so that the main camera can reach the aim view before it is
        // measured.
        host.StepSeconds(1f);
        Assert.Equal(aim.FieldOfView, camera.FieldOfView, 1);
        Assert.Equal(PlayerCameras.AimOffset.Length(), Vector3.Distance(camera.Transform.Position, rig.CameraFollow.Position), 1);
        // A dot product above 0.99 allows about 8 degrees between the view and the +Z axis.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSoldierStandsLeftOfTheCrosshairAndClearOfIt(bool aiming)
    {
        using var host = new HeadlessHost();
        // The size is fixed because the limits below are in pixels: 0.4 of 1280 puts the chest's
        // centre left of x = 512.
        host.Engine.Platform.ScreenWidth = 1280;
        host.Engine.Platform.ScreenHeight = 720;
        PlayerRig rig = null!;
        PlayerCameras cameras = null!;
        host.LoadFixture(scene =>
        {
            var target = scene.CreateObject("AimPos").Transform;
            target.Position = new Vector3(0, 1.55f, 20f);
            rig = PlayerCharacter.Build(scene.CreateObject("Player"), target);
            cameras = PlayerCameras.Build(scene);
            cameras.FollowTarget(rig.CameraFollow);
        });
        // The animator flag and the two camera objects must change together, or the pose would be
        // checked against the wrong view.
        rig.Animator.SetBool(PlayerAnimations.Aiming, aiming);
        cameras.Aim.SceneObject.SetActive(aiming);
        cameras.Full.SceneObject.SetActive(!aiming);
        host.StepSeconds(1.5f);

        var camera = cameras.Main;
        var renderers = new List<MeshRenderer>();
        rig.Animator.SceneObject.GetComponentsInChildren(renderers);
        float rightmost = 0f, bodyRight = 0f, rifleRight = 0f;
        foreach (var r in renderers)
        {
            // The mesh bounds are local, so they go to world space first, where both the camera
            // and the ray are.
            var box = r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld);
            // The crosshair's ray must pass by every part's box, the rifle's included.
            Assert.False(RayHitsBox(camera.Transform.Position, camera.Transform.Forward, box), $"{r.SceneObject.Name} is under the crosshair");
            // This holds the centre of the chest, while bodyRight below takes the right edge of
            // the same box.
            if (r.SceneObject.Name == "Chest") rightmost = camera.WorldToScreenPoint(box.Center).X;
            float right = RightEdgeOnScreen(camera, box);
            if (r.SceneObject.Name == PlayerCharacter.RifleName) rifleRight = right;
            else if (r.SceneObject.Name == "Chest") bodyRight = right;
        }
        Assert.True(rightmost < 1280 * 0.4f, $"the soldier's chest is at x = {rightmost:0} of 1280");
        // Seen from behind, the rifle must show well past his right side rather than hide in front of his chest.
        Assert.True(rifleRight > bodyRight + 40f, $"the rifle ends at x = {rifleRight:0}, his right side at {bodyRight:0}");
    }

    /// <summary>
    /// Projects all eight corners and keeps the largest x, since which corner lies furthest right
    /// depends on the view.
    /// </summary>
    private static float RightEdgeOnScreen(Camera camera, BoundingBox box)
    {
        float right = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            // Each bit of the index picks Min or Max on one axis: corner 5 is binary 101 and gives
            // Max.X, Min.Y, Max.Z.
            var p = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            right = MathF.Max(right, camera.WorldToScreenPoint(p).X);
        }
        return right;
    }

    /// <summary>
    /// Narrows the stretch of the ray that lies inside the box axis by axis; the ray misses once
    /// the stretch is empty. From the origin along +Z, a box with x and y from -1 to 1 and z from 5
    /// to 6 leaves near = 5 and far = 6, a hit.
    /// </summary>
    private static bool RayHitsBox(Vector3 origin, Vector3 direction, BoundingBox box)
    {
        // Starting near at zero leaves out boxes behind the origin, and far ends the search at
        // 1000.
        float near = 0f, far = 1000f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], min = box.Min[axis], max = box.Max[axis];
            // A ray parallel to this pair of faces can't be divided by d; it misses if it starts
            // outside them, otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-8f) { if (o < min || o > max) return false; continue; }
            float t1 = (min - o) / d, t2 = (max - o) / d;
            // Min and Max put the entry before the exit even when the direction is negative and t1
            // is the larger.
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return false;
        }
        return true;
    }

    private static float ShoulderOffsetLength() => PlayerCameras.ShoulderOffset.Length();
}
