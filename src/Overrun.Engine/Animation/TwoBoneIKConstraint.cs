using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Bends a limb of two bones (<see cref="Root"/> → <see cref="Mid"/> → <see cref="Tip"/>) so
/// that the tip reaches <see cref="Target"/>, with the middle joint bending toward
/// <see cref="Hint"/> when one is given. A target out of reach straightens the limb toward it.
/// The weight blends from the animated tip position to the target.
/// </summary>
public sealed class TwoBoneIKConstraint : RigConstraint
{
    private BoneRestore restoreRoot, restoreMid, restoreTip;

    public Transform? Root { get; set; }

    public Transform? Mid { get; set; }

    public Transform? Tip { get; set; }

    public Transform? Target { get; set; }

    /// <summary>A point the middle joint bends toward (the elbow's side); optional.</summary>
    public Transform? Hint { get; set; }

    /// <summary>How far the tip also takes the target's rotation, 0 to 1 (times the weight).</summary>
    public float TargetRotationWeight { get; set; } = 1f;

    internal override void Apply(float rigWeight)
    {
        if (Root is not { } root || Mid is not { } mid || Tip is not { } tip) return;
        restoreRoot.Begin(root);
        restoreMid.Begin(mid);
        restoreTip.Begin(tip);
        float w = Weight * rigWeight;
        if (w > 0f && Target is { } target) Solve(root, mid, tip, target, w);
        restoreRoot.End();
        restoreMid.End();
        restoreTip.End();
    }

    internal override void Restore()
    {
        restoreTip.Undo();
        restoreMid.Undo();
        restoreRoot.Undo();
    }

    private void Solve(Transform root, Transform mid, Transform tip, Transform target, float w)
    {
        Vector3 a = root.Position, b = mid.Position, c = tip.Position;
        Vector3 goal = Vector3.Lerp(c, target.Position, w);
        if (!RigMath.IsFinite(goal)) return;
        float upper = Vector3.Distance(a, b), lower = Vector3.Distance(b, c);
        if (upper < 1e-5f || lower < 1e-5f) return;
        Quaternion tipRotation = tip.Rotation;

        // 1. Bend the middle joint so that the root–tip distance matches the root–goal distance,
        //    kept just short of a straight limb (a fully straight one has no bend plane).
        float reach = Math.Clamp(Vector3.Distance(a, goal), MathF.Abs(upper - lower) + 1e-4f, (upper + lower) * 0.9999f);
        Vector3 ac = c - a, ab = b - a;
        Vector3 axis = Vector3.Cross(ac, ab);
        if (axis.LengthSquared() < 1e-10f && Hint is { } h) axis = Vector3.Cross(ac, h.Position - a);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(ac, MathF.Abs(ac.Y) < 0.9f * ac.Length() ? Vector3.UnitY : Vector3.UnitX);
        if (axis.LengthSquared() < 1e-10f) return;
        axis = Vector3.Normalize(axis);
        float rootAngleNow = Angle(ac, ab);
        float midAngleNow = Angle(a - b, c - b);
        float rootAngleGoal = MathF.Acos(Math.Clamp((lower * lower - upper * upper - reach * reach) / (-2f * upper * reach), -1f, 1f));
        float midAngleGoal = MathF.Acos(Math.Clamp((reach * reach - upper * upper - lower * lower) / (-2f * upper * lower), -1f, 1f));
        root.Rotation = Quaternion.CreateFromAxisAngle(axis, rootAngleGoal - rootAngleNow) * root.Rotation;
        mid.Rotation = Quaternion.CreateFromAxisAngle(axis, midAngleGoal - midAngleNow) * mid.Rotation;

        // 2. Swing the whole limb about the root so the tip lies on the line to the goal.
        Vector3 toTip = tip.Position - a, toGoal = goal - a;
        if (toTip.LengthSquared() > 1e-10f && toGoal.LengthSquared() > 1e-10f)
            root.Rotation = RigMath.FromTo(toTip, toGoal) * root.Rotation;

        // 3. Twist the limb about the root–goal line so the middle joint points toward the hint.
        if (Hint is { } hint && toGoal.LengthSquared() > 1e-10f)
        {
            Vector3 line = Vector3.Normalize(toGoal);
            Vector3 midSide = Flatten(mid.Position - a, line), hintSide = Flatten(hint.Position - a, line);
            if (midSide.LengthSquared() > 1e-8f && hintSide.LengthSquared() > 1e-8f)
                root.Rotation = Quaternion.Slerp(Quaternion.Identity, RigMath.FromTo(midSide, hintSide), w) * root.Rotation;
        }

        float rotationWeight = Math.Clamp(TargetRotationWeight, 0f, 1f) * w;
        tip.Rotation = rotationWeight > 0f ? Quaternion.Slerp(tipRotation, target.Rotation, rotationWeight) : tipRotation;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float len = u.Length() * v.Length();
        return len < 1e-10f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / len, -1f, 1f));
    }

    private static Vector3 Flatten(Vector3 v, Vector3 normal) => v - normal * Vector3.Dot(v, normal);
}
