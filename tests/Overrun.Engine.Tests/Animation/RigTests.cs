/*
 * Checks the two-bone IK and aim constraints on a simple arm by reading where the hand ends up.
 * Limb builds the bones, a rig with both constraints, and a target and hint outside the character;
 * tests move the target or change weights, step the host and measure. No animator is present, so
 * the hanging rest pose is the input the constraints start from in each frame.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Animation;

public class RigTests
{
    /// <summary>A shoulder at the origin with an upper and a lower arm of 0.3 each, hanging along −Y, and a target and a hint.</summary>
    private sealed class Limb : IDisposable
    {
        public Limb()
        {
            Host = new HeadlessHost();
            Host.LoadFixture(scene =>
            {
                var root = scene.CreateObject("Character");
                Upper = root.CreateChild("Upper").Transform;
                Lower = Upper.SceneObject.CreateChild("Lower").Transform;
                Lower.LocalPosition = new Vector3(0, -0.3f, 0);
                Hand = Lower.SceneObject.CreateChild("Hand").Transform;
                Hand.LocalPosition = new Vector3(0, -0.3f, 0);
                Target = scene.CreateObject("Target").Transform;
                Hint = scene.CreateObject("Hint").Transform;
                Hint.Position = new Vector3(0, -0.3f, -1f); // elbow backwards
                Builder = root.AddComponent<RigBuilder>();
                var rig = root.CreateChild("Rig").AddComponent<Rig>();
                // The target's rotation has no weight, so the tests judge the solver by the hand's
                // position alone.
                IK = rig.SceneObject.CreateChild("ArmIK").AddComponent(new TwoBoneIKConstraint
                {
                    Root = Upper,
                    Mid = Lower,
                    Tip = Hand,
                    Target = Target,
                    Hint = Hint,
                    TargetRotationWeight = 0f,
                });
                Aim = rig.SceneObject.CreateChild("HeadAim").AddComponent(new MultiAimConstraint { ConstrainedObject = Upper, Target = Target });
                // Both constraints drive the upper arm, so only one is enabled at a time; the aim
                // test swaps them.
                Aim.Enabled = false;
            });
        }

        public HeadlessHost Host { get; }
        public Transform Upper { get; private set; } = null!;
        public Transform Lower { get; private set; } = null!;
        public Transform Hand { get; private set; } = null!;
        public Transform Target { get; private set; } = null!;
        public Transform Hint { get; private set; } = null!;
        public RigBuilder Builder { get; private set; } = null!;
        public TwoBoneIKConstraint IK { get; private set; } = null!;
        public MultiAimConstraint Aim { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0.4f, 0f, 0.1f)]
    [InlineData(0.2f, 0.3f, 0.1f)]
    [InlineData(-0.1f, -0.45f, 0.2f)]
    public void TwoBoneIKReachesAReachableTargetWithTheElbowTowardTheHint(float x, float y, float z)
    {
        using var limb = new Limb();
        // The three targets lie about 0.41, 0.37 and 0.50 from the shoulder, within the arm's full
        // length of 0.6.
        limb.Target.Position = new Vector3(x, y, z);
        // Repeated steps with a still target show that the solution does not drift from frame to
        // frame.
        for (int frame = 0; frame < 3; frame++)
        {
            limb.Host.Step();
            Assert.True(Vector3.Distance(limb.Hand.Position, limb.Target.Position) < 1e-3f, $"hand at {limb.Hand.Position}");
        }
        Assert.Equal(0.3f, Vector3.Distance(limb.Upper.Position, limb.Lower.Position), 4); // bones keep their lengths
        Vector3 line = Vector3.Normalize(limb.Target.Position);
        // The shoulder is at the origin, so positions serve as directions. Removing the part along
        // the line to the target leaves the sideways offset; a positive dot product of the two
        // offsets means elbow and hint lie on the same side.
        Vector3 elbowSide = limb.Lower.Position - line * Vector3.Dot(limb.Lower.Position, line);
        Vector3 hintSide = limb.Hint.Position - line * Vector3.Dot(limb.Hint.Position, line);
        Assert.True(Vector3.Dot(elbowSide, hintSide) > 0f, "the elbow bends toward the hint");
    }

    [Fact]
    public void AnUnreachableTargetStraightensTheLimbTowardItWithoutNaN()
    {
        using var limb = new Limb();
        // Two targets beyond reach, and one on the shoulder itself, where there is no direction to
        // aim along.
        foreach (var target in new[] { new Vector3(2f, 1f, 0f), new Vector3(0f, -5f, 0f), new Vector3(0f, 0f, 0f) })
        {
            limb.Target.Position = target;
            limb.Host.Step(2);
            Vector3 hand = limb.Hand.Position;
            Assert.True(float.IsFinite(hand.X) && float.IsFinite(hand.Y) && float.IsFinite(hand.Z));
            // 0.6 is the sum of both bones. The target at the origin gets the finite check only,
            // since it cannot be normalized.
            if (target.Length() > 0.6f)
            {
                Assert.Equal(0.6f, hand.Length(), 3);
                Assert.True(Vector3.Dot(Vector3.Normalize(hand), Vector3.Normalize(target)) > 0.999f, $"hand at {hand} toward {target}");
            }
        }
    }

    [Fact]
    public void WeightBlendsFromTheAnimatedPoseAndSwitchingTheRigOffRestoresIt()
    {
        using var limb = new Limb();
        // Read before the first step, so it is the untouched pose with the hand at (0, −0.6, 0).
        var rest = limb.Hand.Position;
        limb.Target.Position = new Vector3(0.4f, 0f, 0.1f);
        limb.IK.Weight = 0f;
        limb.Host.Step();
        // Weight zero must leave the pose exactly as it was, hence no tolerance.
        Assert.Equal(rest, limb.Hand.Position);
        limb.IK.Weight = 0.5f;
        limb.Host.Step();
        // At half weight the hand itself lies midway, at (0.2, −0.3, 0.05), not merely the joint
        // angles.
        Assert.True(Vector3.Distance(limb.Hand.Position, Vector3.Lerp(rest, limb.Target.Position, 0.5f)) < 1e-3f);
        limb.IK.Weight = 1f;
        limb.Host.Step();
        limb.Builder.Enabled = false;
        // Disabling the builder restores the pose at once, before another step; the check after
        // the step shows that it stays restored.
        Assert.True(Vector3.Distance(limb.Hand.Position, rest) < 1e-5f);
        limb.Host.Step();
        Assert.True(Vector3.Distance(limb.Hand.Position, rest) < 1e-5f);
    }

    [Fact]
    public void AimTurnsTheAxisTowardTheTargetWithinItsLimitAndDoesNotCompound()
    {
        using var limb = new Limb();
        limb.IK.Enabled = false;
        limb.Aim.Enabled = true;
        limb.Aim.AimAxis = -Vector3.UnitY; // the arm hangs along −Y
        limb.Target.Position = new Vector3(1f, 0f, 0f);
        // The aim must start from the rest pose in each frame. Adding to the previous result would
        // carry the hand past +X.
        for (int frame = 0; frame < 5; frame++)
        {
            limb.Host.Step();
            Assert.True(Vector3.Distance(Vector3.Normalize(limb.Hand.Position), Vector3.UnitX) < 1e-4f, $"hand at {limb.Hand.Position}");
        }
        limb.Aim.Weight = 0.5f;
        limb.Host.Step();
        // The target lies 90° away from straight down, so half weight gives 45°.
        Assert.Equal(45f, AngleFromDown(limb.Hand.Position), 1);
        limb.Aim.Weight = 1f;
        // The full turn would be 90°, and the limit cuts it to 30°.
        limb.Aim.AngleLimit = 30f;
        limb.Host.Step(3);
        Assert.Equal(30f, AngleFromDown(limb.Hand.Position), 1);
        limb.Aim.Weight = 0f;
        limb.Host.Step();
        Assert.Equal(0f, AngleFromDown(limb.Hand.Position), 2);
    }

    /// <summary>
    /// Unsigned angle in degrees from 0 to 180, taken from the dot product of unit vectors. The
    /// input must not be the zero vector, which has no direction.
    /// </summary>
    private static float AngleFromDown(Vector3 v) => MathF.Acos(Vector3.Dot(Vector3.Normalize(v), -Vector3.UnitY)) * Rotations.Rad2Deg;
}
