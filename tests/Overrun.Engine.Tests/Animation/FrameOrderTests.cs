/*
 * Proves that work done in a component's after-update step is seen by the rig and the cameras
 * before the same host step ends. A helper component turns its object by 30° each frame, and the
 * tests compare the head or camera with that turn after each of five steps. Results that lag one
 * frame behind would be 30° off, far outside the tolerances.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering.Cameras;

namespace Overrun.Engine.Tests.Animation;

/// <summary>
/// The aim component turns the character and its camera follow point in its after-update step;
/// the rig and the cameras must see that turn in the same frame.
/// </summary>
public class FrameOrderTests
{
    private sealed class TurnAfterUpdates : Component
    {
        /// <summary>
        /// The turn adds up, reaching 150° after five frames, so each frame asks for a new
        /// correction.
        /// </summary>
        protected internal override void OnAfterUpdate() => Transform.Rotate(new Vector3(0, 30, 0));
    }

    [Fact]
    public void TheRigAimsWithTheTurnMadeInThisFramesAfterUpdates()
    {
        using var host = new HeadlessHost();
        Transform head = null!;
        host.LoadFixture(scene =>
        {
            var root = scene.CreateObject("Character");
            root.AddComponent<TurnAfterUpdates>();
            head = root.CreateChild("Head").Transform;
            head.LocalPosition = new Vector3(0, 1.6f, 0);
            var target = scene.CreateObject("AimPos").Transform;
            // Straight ahead along +Z at head height. The head sits on the turning axis, so its
            // aim must stay +Z however far the body has turned.
            target.Position = new Vector3(0, 1.6f, 10f);
            root.AddComponent<RigBuilder>();
            root.CreateChild("Rig").AddComponent<Rig>().SceneObject.CreateChild("HeadAim")
                .AddComponent(new MultiAimConstraint { ConstrainedObject = head, Target = target });
        });
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step();
            Assert.True(Vector3.Distance(Vector3.UnitZ, head.Forward) < 1e-3f, $"head looks along {head.Forward} in frame {frame}");
        }
    }

    [Fact]
    public void TheCameraFollowsTheTurnMadeInThisFramesAfterUpdates()
    {
        using var host = new HeadlessHost();
        Transform follow = null!, camera = null!;
        host.LoadFixture(scene =>
        {
            follow = scene.CreateObject("CamFollowPos").Transform;
            follow.SceneObject.AddComponent<TurnAfterUpdates>();
            scene.CreateObject("PCCamrig").AddComponent(new VirtualCamera { Follow = follow, FollowOffset = new Vector3(0, 0, -3), PositionDamping = 0f });
            camera = scene.CreateObject("Main Camera").AddComponent<CameraBrain>().Transform;
        });
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step();
            // A camera one frame late would miss by 30°, about 0.52 between the two unit vectors.
            Assert.True(Vector3.Distance(follow.Forward, camera.Forward) < 1e-4f);
            // The offset of −3 along Z puts the camera three units behind the follow point as it
            // is turned now.
            Assert.True(Vector3.Distance(follow.Position - follow.Forward * 3f, camera.Position) < 1e-4f);
        }
    }
}
