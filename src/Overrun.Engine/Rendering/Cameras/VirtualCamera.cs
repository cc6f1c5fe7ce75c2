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
/// obstruction query, probed with a few rays as wide as the camera so that its edges never cut
/// into the wall) and eases back out once the view is clear. The orbit may follow only part of the
/// target's pitch (<see cref="OrbitPitchDown"/>, <see cref="OrbitPitchUp"/>): looking down then tilts
/// the view without lifting the camera high over the target's head.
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

    /// <summary>Largest downward pitch (degrees) of the follow target that moves the camera round it; the view itself tilts further.</summary>
    public float OrbitPitchDown { get; set; } = 90f;

    /// <summary>Largest upward pitch (degrees) that moves the camera round the target.</summary>
    public float OrbitPitchUp { get; set; } = 90f;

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
            desired = pivot + Vector3.Transform(FollowOffset, OrbitRotation(follow.Rotation));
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

    /// <summary>The follow target's rotation with its pitch held within the orbit's limits (roll dropped).</summary>
    private Quaternion OrbitRotation(Quaternion follow)
    {
        if (OrbitPitchDown >= 90f && OrbitPitchUp >= 90f) return follow;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, follow);
        float yaw = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Rotations.Rad2Deg; // positive looks down
        return Rotations.FromEuler(Math.Clamp(pitch, -OrbitPitchUp, OrbitPitchDown), yaw, 0f);
    }

    private Vector3 PullIn(Vector3 pivot, Vector3 position, float deltaTime, Func<Vector3, Vector3, float?> obstruction)
    {
        Vector3 away = position - pivot;
        float full = away.Length();
        if (full < 1e-5f) return position;
        Vector3 along = away / full;
        // Four rays round the centre at the camera's radius, then the centre: a wall the centre just misses still stops the camera's edges.
        Vector3 side = MathF.Abs(along.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(along, side);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 5; i++)
        {
            Vector3 offset = i switch { 0 => side, 1 => -side, 2 => up, 3 => -up, _ => Vector3.Zero } * CameraRadius;
            if (obstruction(pivot + offset * 0.5f, position + offset) is { } hit && hit >= 0f) nearest = MathF.Min(nearest, hit);
        }
        float allowed = full;
        if (nearest < full + CameraRadius)
            allowed = Math.Clamp(nearest - CameraRadius, Math.Min(MinimumDistance, full), full);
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
