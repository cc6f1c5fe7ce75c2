using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Navigation;

/// <summary>
/// Moves its object over the walkable area of the <see cref="NavigationSystem"/> toward a
/// destination: along a smoothed path, with acceleration, braking before the end, turning about the
/// vertical toward its travel direction, keeping to the ground height and keeping apart from other
/// agents. Distances in metres, speeds in metres per second, angles in degrees.
///
/// Setting a destination asks for a path; the path is computed in the navigation step after the
/// frame updates of the same frame (or a later frame when many agents ask at once). Until then
/// <see cref="PathPending"/> is true and the agent keeps following its previous path.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed along the path.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the speed changes, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Fastest turn about the vertical, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far before the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius the agent keeps clear of other agents.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Height of the object's position above the ground it walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>
    /// The point last asked for (as given, not moved onto the area); setting it asks for a new
    /// path, unless it equals the destination of the current or pending path.
    /// </summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True from a new destination until its path is ready.</summary>
    public bool PathPending { get; private set; }

    /// <summary>True once a path has been computed; false again after <see cref="ResetPath"/> or <see cref="Warp"/>.</summary>
    public bool HasPath { get; private set; }

    /// <summary>How the last path search ended.</summary>
    public NavPathStatus PathStatus { get; private set; }

    /// <summary>
    /// Length of the rest of the path, from the agent through the remaining corners to the path's
    /// end (the nearest reachable point when the destination cannot be reached). 0 when the agent
    /// has no path; while a new path is pending, the remaining length of the path it still follows.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || cornerIndex >= corners.Count) return 0f;
            float sum = Vector3.Distance(position, corners[cornerIndex]);
            for (int i = cornerIndex + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>While true the agent stands still and keeps its path; clearing it walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// A character the agent walks up to but never into (null for none): no step of the agent's,
    /// its own or a push from other agents, ends closer to it than <see cref="KeepClearDistance"/>
    /// in the horizontal plane. A step that would is cut where it reaches that distance.
    /// </summary>
    public Transform? KeepClearOf { get; set; }

    /// <summary>Distance between the agent's centre and <see cref="KeepClearOf"/>'s that the agent keeps.</summary>
    public float KeepClearDistance { get; set; }

    /// <summary>Movement of the last step, metres per second (path following and separation).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Corners of the current path, start first; the agent has passed those before <see cref="NextCornerIndex"/>.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public int NextCornerIndex => cornerIndex;

    /// <summary>The agent's point on the ground (the object's position less <see cref="BaseOffset"/>).</summary>
    public Vector3 GroundPosition => position;

    internal bool InQueue { get; set; }

    internal int Slot { get; set; } = -1;

    private const float CornerReach = 0.01f;

    private readonly List<Vector3> corners = new(32);
    private NavigationSystem? system;
    private Vector3 destination;
    private Vector3 requested;
    private int cornerIndex;
    private float currentSpeed;
    private Vector3 position;
    private Vector3 lastWritten;
    private bool placed;
    private bool wantsPath;
    private NavArea? settledOn;
    private float yaw;
    private float blockedFor;
    private bool replan;
    private Quaternion lastRotation = new(float.NaN, 0, 0, 0);

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not active in a scene.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        if (system is null) { wantsPath = true; return false; }
        if (PathPending ? target == requested : HasPath && target == requested) return true;
        requested = target;
        PathPending = true;
        system.RequestPath(this);
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        HasPath = false;
        PathPending = false;
    }

    /// <summary>Moves the agent at once to the area point nearest <paramref name="target"/>, dropping its path; false when no area point lies within 2 m.</summary>
    public bool Warp(Vector3 target)
    {
        ResetPath();
        currentSpeed = 0;
        Velocity = Vector3.Zero;
        var area = system?.Area;
        bool onArea = true;
        if (area is not null) onArea = system!.SamplePosition(target, 2f, out target);
        if (!onArea) return false;
        position = target;
        placed = true;
        WriteTransform();
        return true;
    }

    protected internal override void OnEnable()
    {
        system = Engine.Module<NavigationSystem>();
        system.Add(this);
        placed = false;
        if (wantsPath)
        {
            wantsPath = false;
            SetDestination(destination);
        }
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        system = null;
        PathPending = false;
        currentSpeed = 0;
        Velocity = Vector3.Zero;
    }

    internal Vector3 Requested => requested;

    internal void ReceivePath(NavPathStatus status, bool stillPending)
    {
        PathPending = stillPending;
        PathStatus = status;
        HasPath = status != NavPathStatus.None;
        cornerIndex = corners.Count > 1 ? 1 : corners.Count;
        replan = false;
        if (HasPath && corners.Count > 0) SearchedGoal = corners[^1];
    }

    /// <summary>The end of the path of the agent's last search: a new destination near it may only move the path's end.</summary>
    internal Vector3 SearchedGoal { get; private set; }

    /// <summary>Whether the pending request may be served by moving the end of the current path: it has a complete one and is not re-planning from where it stands.</summary>
    internal bool CanRetarget => HasPath && !replan && PathStatus == NavPathStatus.Complete && corners.Count >= 2;

    /// <summary>The pending request served by moving the path's end to <paramref name="end"/>.</summary>
    internal void ReceiveRetarget(Vector3 end)
    {
        corners[^1] = end;
        if (cornerIndex >= corners.Count) cornerIndex = corners.Count - 1;
        PathPending = false;
    }

    internal List<Vector3> PathBuffer => corners;

    /// <summary>Picks up the object's position when something else moved it, and settles it on the area.</summary>
    internal bool SyncFromTransform(NavArea? area)
    {
        var p = Transform.Position;
        if (placed && p == lastWritten && area == settledOn) return false;
        settledOn = area;
        position = p - new Vector3(0, BaseOffset, 0);
        placed = true;
        if (area is null) return true;
        var (x, z) = area.CellOf(position);
        if (!area.IsWalkableCell(x, z))
        {
            int cell = area.NearestCell(position, 2f, -1);
            if (cell >= 0) position = area.CellCenter(cell);
        }
        position.Y = area.HeightAt(position, position.Y);
        return true;
    }

    /// <summary>Path following for one step; returns the intended movement (before separation).</summary>
    internal Vector3 Steer(float dt)
    {
        if (IsStopped || !HasPath || cornerIndex >= corners.Count)
        {
            currentSpeed = 0;
            return Vector3.Zero;
        }
        float remaining = RemainingDistance;
        float target = MathF.Max(0, Speed);
        float brake = remaining - StoppingDistance;
        if (brake <= 0) target = 0;
        else target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * brake) + Acceleration * dt);
        currentSpeed = MoveTowards(currentSpeed, target, MathF.Max(Acceleration, 0) * dt);
        if (brake <= 0) { currentSpeed = 0; return Vector3.Zero; }

        float step = MathF.Min(currentSpeed * dt, brake);
        var p = position;
        while (step > 0 && cornerIndex < corners.Count)
        {
            var c = corners[cornerIndex];
            var to = new Vector2(c.X - p.X, c.Z - p.Z);
            float d = to.Length();
            if (d <= step + CornerReach)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                step -= MathF.Min(d, step);
                cornerIndex++;
                continue;
            }
            var dir = to / d;
            p += new Vector3(dir.X, 0, dir.Y) * step;
            step = 0;
        }
        return new Vector3(p.X - position.X, 0, p.Z - position.Z);
    }

    /// <summary>Direction the agent is heading along its path, for turning; zero when it stands.</summary>
    internal Vector3 Heading()
    {
        if (cornerIndex >= corners.Count || currentSpeed <= 0) return Vector3.Zero;
        var c = corners[cornerIndex];
        var d = new Vector3(c.X - position.X, 0, c.Z - position.Z);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    internal void Place(Vector3 newPosition, float dt, Vector3 heading)
    {
        Velocity = dt > 0 ? (newPosition - position) / dt : Vector3.Zero;
        position = newPosition;
        if (heading != Vector3.Zero && AngularSpeed > 0)
        {
            // Yaw is read back from the object only when something else turned it.
            var rotation = Transform.Rotation;
            if (rotation != lastRotation)
            {
                var forward = Vector3.Transform(Vector3.UnitZ, rotation);
                yaw = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
            }
            float wanted = MathF.Atan2(heading.X, heading.Z) * Rotations.Rad2Deg;
            float delta = Rotations.WrapDegrees180(wanted - yaw);
            if (delta != 0)
            {
                float maxTurn = AngularSpeed * dt;
                yaw = Rotations.WrapDegrees180(yaw + Math.Clamp(delta, -maxTurn, maxTurn));
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.Deg2Rad);
            }
            lastRotation = Transform.Rotation;
        }
        WriteTransform();
    }

    internal bool Movable => !IsStopped;

    /// <summary>
    /// The step from <paramref name="from"/> to <paramref name="to"/>, kept outside the distance from
    /// <see cref="KeepClearOf"/>: a step that would end inside ends on the circle instead, straight
    /// out from the character, so an agent heading round him slides along the circle rather than stopping at it.
    /// </summary>
    internal Vector3 KeepClear(Vector3 from, Vector3 to)
    {
        if (KeepClearOf is not { } other || KeepClearDistance <= 0 || !SceneObject.IsAlive(other.SceneObject)) return to;
        var c = other.Position;
        var end = new Vector2(to.X - c.X, to.Z - c.Z);
        float r = KeepClearDistance;
        if (end.LengthSquared() >= r * r) return to;
        var start = new Vector2(from.X - c.X, from.Z - c.Z);
        // Already too close (the character came to the agent): any step that does not bring it closer is allowed.
        if (start.LengthSquared() <= r * r) return end.LengthSquared() >= start.LengthSquared() ? to : from;
        float length = end.Length();
        if (length < 1e-4f) return from;
        var onCircle = end / length * r;
        return new Vector3(c.X + onCircle.X, to.Y, c.Z + onCircle.Y);
    }

    internal Vector3? NextCorner => HasPath && cornerIndex < corners.Count ? corners[cornerIndex] : null;

    /// <summary>
    /// Plans the path again when the agent has lost sight of its next corner, or when its moves
    /// have been cut to a quarter or less by the area's edge for half a second (wedged in a corner).
    /// </summary>
    internal void NoteProgress(bool lost, bool blocked, float dt)
    {
        blockedFor = blocked ? blockedFor + dt : 0;
        if (!lost && blockedFor < 0.5f) return;
        if (PathPending || !HasPath || system is null) return;
        blockedFor = 0;
        replan = true;
        PathPending = true;
        system.RequestPath(this);
    }

    private void WriteTransform()
    {
        var p = position + new Vector3(0, BaseOffset, 0);
        Transform.Position = p;
        lastWritten = Transform.Position;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
