/*
 * Pins down how Transform turns angles into directions, carries child poses along with a parent,
 * aims with LookAt and refuses a cyclic parent. Each test takes a fresh transform from
 * NewTransform, changes it through its members and checks the outcome, mostly through Near because
 * floating-point poses rarely match exactly. No frame is stepped, so a pose has to be current as
 * soon as a property is set.
 */
using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The strict comparison also rejects NaN, which is not less than any tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Transform NewTransform(out HeadlessHost host)
    {
        host = new HeadlessHost();
        return host.Engine.Scenes.Active.CreateObject("t").Transform;
    }

    /// <summary>
    /// Angles are degrees of pitch, yaw and roll. For (30, 45, 0) the pitch gives y = -sin 30 =
    /// -0.5 and leaves cos 30 = 0.866 level; yaw splits that by sin 45 and cos 45 into x = z =
    /// 0.612.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ForwardCases => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitX },            // positive yaw turns right
        { new Vector3(0, -90, 0), -Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY },           // positive pitch tilts down
        { new Vector3(-30, 0, 0), new Vector3(0, 0.5f, MathF.Sqrt(3) / 2) },
        { new Vector3(30, 45, 0), new Vector3(MathF.Sqrt(0.5f) * MathF.Sqrt(3) / 2, -0.5f, MathF.Sqrt(0.5f) * MathF.Sqrt(3) / 2) },
        { new Vector3(0, 0, 90), Vector3.UnitZ },            // roll leaves forward alone
    };

    [Theory]
    [MemberData(nameof(ForwardCases))]
    public void EulerAnglesFollowTheEngineAxes(Vector3 euler, Vector3 forward)
    {
        var t = NewTransform(out _);
        t.EulerAngles = euler;
        Near(forward, t.Forward);
        Near(Vector3.Cross(t.Up, t.Forward), t.Right); // right-hand of up and forward, Y up and Z forward
    }

    /// <summary>
    /// Compares the numbers, not the rotation: 350 has to come back as 350 and not as the
    /// equivalent -10.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 350, 0)]
    [InlineData(340, 123, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = NewTransform(out _);
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void ChildWorldPoseFollowsParentAndSetParentKeepsWorldPose()
    {
        var parent = NewTransform(out var host);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = parent.SceneObject.CreateChild("child").Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(12, 0, 0), child.Position); // parent's forward is +X
        Near(Vector3.UnitX, child.Forward);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        // Under the parent the local position was (0, 0, 2); detaching has to rewrite the local
        // pose so that the world pose stays put.
        child.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Assert.Contains(child.SceneObject, host.Engine.Scenes.Active.RootObjects);
    }

    [Fact]
    public void LookAtTurnsForwardTowardTheTargetWithUpKeptUp()
    {
        var t = NewTransform(out _);
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(1, 0, 1)); // straight down must not produce NaN
        Near(-Vector3.UnitY, t.Forward);
        Assert.False(float.IsNaN(t.Rotation.W));
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var a = NewTransform(out _);
        var b = a.SceneObject.CreateChild("b").Transform;
        // b already hangs under a, so accepting it as parent would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
