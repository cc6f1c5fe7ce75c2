using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering.Cameras;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> can make live: it sits at
/// <see cref="FollowOffset"/> in the frame of its <see cref="Follow"/> target (for a third-person
/// view: right of and behind the shoulder, so the view orbits as the target turns and pitches) and
/// looks along the follow target's forward axis or, when set, at <see cref="LookAt"/>. It takes part
/// while its object is active and it is enabled; the brain picks the one with the highest
/// <see cref="Priority"/>, the most recently activated on a tie. When a wall stands between the
/// follow target and the camera, the camera moves in to just before the wall (through the brain's
/// obstruction query) and eases back out once the view is clear.
/// </summary>
public sealed class VirtualCamera : Component
{
    private CameraPose state;
    private bool hasState;
    private float pullDistance = float.PositiveInfinity;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Camera position in the follow target's space (x right, y up, z forward).</summary>
    public Vector3 FollowOffset { get; set; } = new(0.5f, 0.3f, -3f);

    /// <summary>Point looked at, in the look-at target's space.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds in which the camera closes most of the way on its placement; 0 sticks to it.</summary>
    public float PositionDamping { get; set; } = 0.05f;

    /// <summary>Seconds in which the view turns most of the way to its aim; 0 turns at once.</summary>
    public float RotationDamping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Whether the camera moves in front of walls between it and the follow target.</summary>
    public bool AvoidObstacles { get; set; } = true;

    /// <summary>Clearance kept between the camera and a wall.</summary>
    public float CameraRadius { get; set; } = 0.2f;

    /// <summary>The camera never comes closer to the follow target than this.</summary>
    public float MinimumDistance { get; set; } = 0.4f;

    /// <summary>Seconds in which the camera eases back out after a wall stopped blocking the view.</summary>
    public float PullOutDamping { get; set; } = 0.3f;

    /// <summary>The placement computed in the most recent camera step.</summary>
    public CameraPose State => hasState ? state : new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Order of activation, so the most recently activated camera wins a tie of priorities.</summary>
    internal long ActivationStamp { get; private set; }

    protected internal override void OnEnable() => ActivationStamp = Engine.Module<CameraSystem>().Add(this);

    protected internal override void OnDisable() => Engine.Module<CameraSystem>().Remove(this);

    /// <summary>Forgets the damping history: the next step places the camera exactly.</summary>
    public void Snap()
    {
        hasState = false;
        pullDistance = float.PositiveInfinity;
    }

    /// <summary>
    /// Computes the placement for a step of <paramref name="deltaTime"/> seconds.
    /// <paramref name="obstruction"/> gives the distance from its first point toward its second to the
    /// first obstacle on that segment, or null when the segment is clear.
    /// </summary>
    public CameraPose UpdateState(float deltaTime, Func<Vector3, Vector3, float?>? obstruction)
    {
        Vector3 pivot;
        Vector3 desired;
        if (Follow is { } follow)
        {
            pivot = follow.Position;
            desired = pivot + Vector3.Transform(FollowOffset, follow.Rotation);
        }
        else
        {
            pivot = desired = Transform.Position;
        }

        Vector3 position = hasState ? Approach(state.Position, desired, PositionDamping, deltaTime) : desired;

        if (AvoidObstacles && obstruction is not null && Follow is not null)
            position = PullIn(pivot, position, deltaTime, obstruction);

        Quaternion aim;
        if (LookAt is { } look)
        {
            Vector3 point = look.TransformPoint(LookAtOffset);
            aim = (point - position).LengthSquared() > 1e-8f ? Rotations.LookRotation(point - position, Vector3.UnitY) : Follow?.Rotation ?? Transform.Rotation;
        }
        else aim = Follow?.Rotation ?? Transform.Rotation;
        Quaternion rotation = hasState && RotationDamping > 0f
            ? Quaternion.Slerp(state.Rotation, aim, 1f - MathF.Exp(-Math.Max(0f, deltaTime) / RotationDamping))
            : aim;

        state = new CameraPose(position, rotation, FieldOfView);
        hasState = true;
        if (Follow is not null) Transform.SetPositionAndRotation(position, rotation);
        return state;
    }

    private Vector3 PullIn(Vector3 pivot, Vector3 position, float deltaTime, Func<Vector3, Vector3, float?> obstruction)
    {
        Vector3 away = position - pivot;
        float full = away.Length();
        if (full < 1e-5f) return position;
        float allowed = full;
        if (obstruction(pivot, position) is { } hit && hit >= 0f && hit < full + CameraRadius)
            allowed = Math.Clamp(hit - CameraRadius, Math.Min(MinimumDistance, full), full);
        // Moving in is immediate (never show the inside of a wall); moving back out is eased.
        if (!hasState || allowed <= pullDistance || !float.IsFinite(pullDistance)) pullDistance = allowed;
        else pullDistance = Approach(pullDistance, allowed, PullOutDamping, deltaTime);
        if (pullDistance >= full - 1e-3f) { pullDistance = full; return position; }
        return pivot + away / full * pullDistance;
    }

    private static Vector3 Approach(Vector3 from, Vector3 to, float damping, float dt) =>
        damping > 0f ? Vector3.Lerp(from, to, 1f - MathF.Exp(-Math.Max(0f, dt) / damping)) : to;

    private static float Approach(float from, float to, float damping, float dt) =>
        damping > 0f ? from + (to - from) * (1f - MathF.Exp(-Math.Max(0f, dt) / damping)) : to;
}
