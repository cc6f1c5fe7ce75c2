using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Turns <see cref="ConstrainedObject"/> so that its local <see cref="AimAxis"/> points at
/// <see cref="Target"/>, by the shortest turn, at most <see cref="AngleLimit"/> degrees away from
/// the animated pose, blended by the weight.
/// </summary>
public sealed class MultiAimConstraint : RigConstraint
{
    private BoneRestore restore;

    public Transform? ConstrainedObject { get; set; }

    public Transform? Target { get; set; }

    /// <summary>The bone's axis that should point at the target, in the bone's own space.</summary>
    public Vector3 AimAxis { get; set; } = Vector3.UnitZ;

    /// <summary>Largest turn away from the animated pose, in degrees.</summary>
    public float AngleLimit { get; set; } = 180f;

    internal override void Apply(float rigWeight)
    {
        if (ConstrainedObject is not { } bone) return;
        restore.Begin(bone);
        float w = Weight * rigWeight;
        if (w > 0f && Target is { } target && AimAxis.LengthSquared() > 1e-12f)
        {
            Quaternion rotation = bone.Rotation;
            Vector3 aim = Vector3.Transform(Vector3.Normalize(AimAxis), rotation);
            Vector3 toTarget = target.Position - bone.Position;
            if (toTarget.LengthSquared() > 1e-10f && RigMath.IsFinite(toTarget))
            {
                toTarget = Vector3.Normalize(toTarget);
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(aim, toTarget), -1f, 1f));
                if (angle > 1e-5f)
                {
                    Vector3 axis = Vector3.Cross(aim, toTarget);
                    if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(aim, MathF.Abs(aim.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
                    float limit = Math.Clamp(AngleLimit, 0f, 180f) * Rotations.Deg2Rad;
                    float turn = Math.Min(angle, limit) * w;
                    bone.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn) * rotation;
                }
            }
        }
        restore.End();
    }

    internal override void Restore() => restore.Undo();
}
