/*
 * Checks how the camera brain picks a virtual camera and places the real one. Rigging builds a
 * scene with a main camera, a follow point and two virtual cameras on that point; tests change
 * priorities, activity or the target, step the host and read the main camera's transform and field
 * of view. Position damping is off, so apart from blends and wall easing the results are exact
 * positions. Walls are simulated by a delegate given to the brain.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;

namespace Overrun.Engine.Tests.Animation;

public class CameraBrainTests
{
    private sealed class Rigging : IDisposable
    {
        public Rigging()
        {
            Host = new HeadlessHost();
            Host.LoadFixture(scene =>
            {
                var main = scene.CreateObject("Main Camera");
                main.Tag = Camera.MainCameraTag;
                Camera = main.AddComponent<Camera>();
                // Half a second is 30 host steps; tests that need an instant change set it to
                // zero.
                Brain = main.AddComponent(new CameraBrain { BlendTime = 0.5f });
                Target = scene.CreateObject("FollowPoint").Transform;
                Target.Position = new Vector3(0, 1.5f, 0);
                Full = Make(scene, "PCCamrig", 10, new Vector3(0.5f, 0.3f, -3f), 60f);
                Aim = Make(scene, "AimCamrig", 10, new Vector3(0.4f, 0.1f, -1.2f), 40f);
                // Starts inactive with the same priority as the full view, so activating it later
                // creates the tie that the selection rule must settle.
                Aim.SceneObject.SetActive(false);
            });
        }

        private VirtualCamera Make(Scene scene, string name, int priority, Vector3 offset, float fov) =>
            scene.CreateObject(name).AddComponent(new VirtualCamera { Priority = priority, Follow = Target, FollowOffset = offset, FieldOfView = fov, PositionDamping = 0f });

        public HeadlessHost Host { get; }
        public Camera Camera { get; private set; } = null!;
        public CameraBrain Brain { get; private set; } = null!;
        public Transform Target { get; private set; } = null!;
        public VirtualCamera Full { get; private set; } = null!;
        public VirtualCamera Aim { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheBrainFollowsTheHighestPriorityActiveCameraAndTheLatestOnATie()
    {
        using var r = new Rigging();
        r.Host.Step();
        Assert.Same(r.Full, r.Brain.LiveCamera);
        // The follow point at height 1.5 plus the offset's 0.3 gives 1.8; the target is not
        // turned, so X and Z are the offset itself.
        Assert.Equal(new Vector3(0.5f, 1.8f, -3f), r.Camera.Transform.Position);

        // Without blending, the camera's values can be compared after a single step.
        r.Brain.BlendTime = 0f;
        r.Aim.SceneObject.SetActive(true); // same priority, activated later
        r.Host.Step();
        Assert.Same(r.Aim, r.Brain.LiveCamera);
        Assert.Equal(40f, r.Camera.FieldOfView);

        r.Full.Priority = 11;
        r.Host.Step();
        Assert.Same(r.Full, r.Brain.LiveCamera);
        r.Full.SceneObject.SetActive(false);
        r.Host.Step();
        Assert.Same(r.Aim, r.Brain.LiveCamera);
    }

    [Fact]
    public void AChangeOfLiveCameraBlendsPositionAndFieldOfView()
    {
        using var r = new Rigging();
        r.Host.Step();
        r.Full.SceneObject.SetActive(false);
        r.Aim.SceneObject.SetActive(true);
        r.Host.Step(15); // 0.25 s of 0.5 s: halfway, where the eased blend is also at one half
        Assert.True(r.Brain.IsBlending);
        // Halfway between 60 and 40 degrees.
        Assert.Equal(50f, r.Camera.FieldOfView, 1);
        var halfway = Vector3.Lerp(new Vector3(0.5f, 1.8f, -3f), new Vector3(0.4f, 1.6f, -1.2f), 0.5f);
        Assert.True(Vector3.Distance(halfway, r.Camera.Transform.Position) < 0.01f, $"at {r.Camera.Transform.Position}");
        // 31 steps in all, one more than the 30 that fill half a second, so rounding cannot leave
        // the blend unfinished.
        r.Host.Step(16);
        Assert.False(r.Brain.IsBlending);
        Assert.Equal(40f, r.Camera.FieldOfView);
        Assert.True(Vector3.Distance(new Vector3(0.4f, 1.6f, -1.2f), r.Camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheCameraTurnsAndPitchesWithItsFollowTarget()
    {
        using var r = new Rigging();
        r.Target.EulerAngles = new Vector3(0, 90, 0); // facing +X: the camera goes behind, to −X
        r.Host.Step();
        // A yaw of 90° turns the offset (0.5, 0.3, −3) into (−3, 0.3, −0.5); adding the height of
        // 1.5 gives the expected point.
        Assert.True(Vector3.Distance(new Vector3(-3f, 1.8f, -0.5f), r.Camera.Transform.Position) < 1e-4f, $"at {r.Camera.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, r.Camera.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void AWallBetweenTargetAndCameraPullsTheCameraInAndItEasesBackOut()
    {
        using var r = new Rigging();
        float? wallAt = null;
        var queries = new List<(Vector3 From, Vector3 To)>();
        // The delegate answers with the distance from the query's start to the wall, or null when
        // the way is clear. It reads wallAt at each call, so the test moves the wall by assigning
        // the variable.
        r.Brain.Obstruction = (from, to) => { queries.Add((from, to)); return wallAt; };
        r.Host.Step();
        float full = Vector3.Distance(r.Target.Position, r.Camera.Transform.Position);
        Assert.Equal(r.Target.Position, queries[^1].From);

        wallAt = 1.5f;
        r.Host.Step();
        float pulled = Vector3.Distance(r.Target.Position, r.Camera.Transform.Position);
        // The camera stops its own radius short of the wall, in the same step.
        Assert.Equal(1.5f - r.Full.CameraRadius, pulled, 3); // in at once

        wallAt = 0.1f;
        r.Host.Step();
        // With the wall at 0.1 the minimum distance wins, so the camera never collapses onto the
        // target.
        Assert.Equal(r.Full.MinimumDistance, Vector3.Distance(r.Target.Position, r.Camera.Transform.Position), 3);

        wallAt = null;
        r.Host.Step();
        float easing = Vector3.Distance(r.Target.Position, r.Camera.Transform.Position);
        Assert.InRange(easing, r.Full.MinimumDistance + 0.01f, full - 0.01f); // out gradually
        // Four seconds are enough for the easing to finish to three decimals.
        r.Host.Step(240);
        Assert.Equal(full, Vector3.Distance(r.Target.Position, r.Camera.Transform.Position), 3);
    }

    [Fact]
    public void LookingDownTiltsTheViewFullyButLiftsTheCameraOnlyAsFarAsTheOrbitLimit()
    {
        using var r = new Rigging();
        r.Full.OrbitPitchDown = 30f;
        r.Full.OrbitPitchUp = 20f;
        // Positive pitch looks down. The position uses the pitch clamped to −20…30, so 80 becomes
        // 30 and −60 becomes −20, while 10 passes unchanged.
        foreach (var (pitch, orbit) in new[] { (10f, 10f), (80f, 30f), (-60f, -20f) })
        {
            r.Target.EulerAngles = new Vector3(pitch, 40, 0);
            r.Host.Step();
            var expected = r.Target.Position + Vector3.Transform(r.Full.FollowOffset, Rotations.FromEuler(orbit, 40, 0));
            Assert.True(Vector3.Distance(expected, r.Camera.Transform.Position) < 1e-3f, $"pitch {pitch}: at {r.Camera.Transform.Position}, expected {expected}");
            // The direction is compared with the unclamped target, so the limit may affect the
            // position only.
            Assert.True(Vector3.Distance(r.Target.Forward, r.Camera.Transform.Forward) < 1e-4f, "the view keeps the whole pitch");
        }
    }

    [Fact]
    public void AWallThatOnlyTheCamerasEdgeWouldTouchStillPullsItIn()
    {
        using var r = new Rigging();
        // Probes are told apart by their start: the centre one begins at the pivot and sees no
        // wall, the ones beside it begin elsewhere and report 1.2.
        Vector3 pivot = r.Target.Position;
        // Only the probes beside the centre line meet the wall.
        r.Brain.Obstruction = (from, to) => Vector3.Distance(from, pivot) > 1e-4f ? 1.2f : null;
        r.Host.Step();
        Assert.Equal(1.2f - r.Full.CameraRadius, Vector3.Distance(pivot, r.Camera.Transform.Position), 3);
    }
}
