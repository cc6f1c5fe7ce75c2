using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net.Client;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// Plays a bot's soldier in the match, only through its <see cref="BotDevice"/>: walks the town on
/// the navigation grid toward where an opponent was last reported, and once an opponent is in
/// sight (a ray from its eyes reaches it) turns toward it after a reaction time and fires in
/// bursts, stepping from side to side. Its aim strays by an angle that grows with the target's
/// speed across its view, so it misses more the farther and the faster the target is; how much,
/// and how quickly it reacts and turns, is its difficulty. A bot that stops getting anywhere takes
/// another way, and one that has none steps off in some direction, so it never stands still for
/// long. It reloads when the magazine runs low. A dead soldier is replaced by the match's own
/// respawn and the brain takes up the new one.
/// </summary>
public sealed class BotBrain : Component
{
    public const string ObjectName = "BotBrain";

    public BotDifficulty Difficulty { get; set; } = BotDifficulty.Normal;

    /// <summary>Fires only when the view is at most this close, in degrees, to the aim point (closer for a far target).</summary>
    public float FireCone { get; set; } = 4f;

    public float SightRange { get; set; } = 60f;

    public BotDevice Device { get; set; } = new();

    /// <summary>Where the brain counts its shots and how long it stood still; kept by the pilot across matches.</summary>
    public BotStats Stats { get; set; } = new();

    private const float EyeHeight = 1.6f, StillDistance = 0.5f, StuckSeconds = 1.5f;

    /// <summary>Beyond this many metres a bot closes in on its target while it fights; nearer than the other it backs off.</summary>
    private const float CloseInDistance = 18f, BackOffDistance = 5f;

    private readonly List<Vector3> path = new();
    private int corner;
    private float repathAt, reactAt, burstUntil, pauseUntil, stuckCheckAt, sidestepUntil, strafeFlipAt, stillSince;
    private Vector2 aimDirection, sidestep;
    private float strafe = 1f;
    private Vector3 lastCheckPosition, stillAnchor, lastTargetPosition;
    private float targetSpeed;
    private Vector3 targetVelocity;
    private MovementStateManager? target, watched;
    private BotSkill skill = BotSkill.For(BotDifficulty.Normal);

    /// <summary>The opponent the bot is engaging, or null while it walks.</summary>
    public MovementStateManager? Target => target;

    protected override void OnStart() => skill = BotSkill.For(Difficulty);

    protected override void OnUpdate()
    {
        var device = Device;
        device.Release();
        var own = OwnSoldier();
        // Once the match is won the bot lays down its rifle, as a person reading "Wins!" would.
        bool over = Engine.Find(MovementStateManager.SpawnerName)?.GetComponent<PlayersSpawner>() is { } spawner && spawner.panelGameOver.ActiveInHierarchy;
        float now = (float)Engine.Time.GameTime;
        WatchStillness(over ? null : own, now);
        if (own is null || over || Camera.Main(Engine) is not { } camera)
        {
            target = null;
            path.Clear();
            return;
        }
        var seen = VisibleOpponent(own);
        if (seen != target)
        {
            target = seen;
            reactAt = now + Engine.Random.Range(skill.MinReaction, skill.MaxReaction);
            NewAimDirection();
            if (seen is not null) lastTargetPosition = seen.Transform.Position;
            targetSpeed = 0;
            targetVelocity = Vector3.Zero;
        }
        if (target is not null) Fight(own, camera, now);
        else Walk(own, camera, now);
        Reload(own);
    }

    protected override void OnDestroy()
    {
        if (watched is not null) watched.rifle.Fired -= CountShot;
    }

    private void Fight(MovementStateManager own, Camera camera, float now)
    {
        TrackTarget(camera);
        // Step from side to side while fighting (a standing target is an easy one), the other way
        // when a wall stops it; close in on a far target, and back off from one too near.
        if (now >= strafeFlipAt || Blocked(own, now))
        {
            strafe = -strafe;
            strafeFlipAt = now + Engine.Random.Range(0.6f, 1.4f);
        }
        float distance = Vector3.Distance(own.Transform.Position, target!.Transform.Position);
        float ahead = distance > CloseInDistance ? 1f : distance < BackOffDistance ? -0.6f : 0f;
        Device.Move = new Vector2(strafe * 0.8f, ahead);
        if (now < reactAt) return;
        var aimPoint = AimPoint(camera);
        var toAim = aimPoint - camera.Transform.Position;
        float error = TurnToward(camera, toAim, pitch: true);
        // It fires once the view is on the point it means, give or take a body's half width there.
        float cone = Math.Clamp(MathF.Atan(0.45f / Math.Max(toAim.Length(), 0.1f)) * 180f / MathF.PI, 1f, FireCone);
        if (error > cone || own.rifle.IsReloading || now < pauseUntil) return;
        // The rifle's ray starts at the camera behind the shoulder: where that line is blocked, only stepping aside helps.
        if (!CameraSees(camera, target!)) return;
        if (burstUntil <= now)
        {
            if (burstUntil > 0 && now - burstUntil < Engine.Time.DeltaTime * 2)
            {
                // A burst just ended: pause, then aim again with a fresh error.
                pauseUntil = now + Engine.Random.Range(0.2f, 0.5f);
                NewAimDirection();
                burstUntil = 0;
                return;
            }
            burstUntil = now + Engine.Random.Range(0.3f, 0.6f);
        }
        Device.Fire = true;
    }

    /// <summary>How fast the target moves, and how fast across the view, smoothed over a few frames.</summary>
    private void TrackTarget(Camera camera)
    {
        float dt = Engine.Time.DeltaTime;
        var at = target!.Transform.Position;
        if (dt > 0)
        {
            var velocity = (at - lastTargetPosition) / dt;
            if (velocity.Length() > 12f) velocity = Vector3.Normalize(velocity) * 12f; // a respawn or a correction, not a run
            float blend = Math.Clamp(dt * 5f, 0f, 1f);
            targetVelocity += (velocity - targetVelocity) * blend;
            var look = Vector3.Normalize(at - camera.Transform.Position);
            float across = (targetVelocity - Vector3.Dot(targetVelocity, look) * look).Length();
            targetSpeed += (across - targetSpeed) * blend;
        }
        lastTargetPosition = at;
    }

    /// <summary>
    /// Where the target's chest will be by the time the turn catches up with it (the view follows
    /// a moving target a little behind), moved off by the stray of this burst: an angle, so the miss
    /// grows with the distance.
    /// </summary>
    private Vector3 AimPoint(Camera camera) =>
        BotAim.Stray(camera.Transform.Position, Chest(target!) + targetVelocity / skill.TurnRate, aimDirection, skill.Spread(targetSpeed));

    private void NewAimDirection() => aimDirection = Engine.Random.InsideUnitCircle();

    /// <summary>Whether the soldier hardly moved over the last <see cref="StuckSeconds"/>; checked once in that time.</summary>
    private bool Blocked(MovementStateManager own, float now)
    {
        if (now < stuckCheckAt) return false;
        var position = own.Transform.Position;
        bool blocked = Vector3.Distance(position, lastCheckPosition) < StillDistance;
        lastCheckPosition = position;
        stuckCheckAt = now + StuckSeconds;
        return blocked;
    }

    private void Walk(MovementStateManager own, Camera camera, float now)
    {
        var position = own.Transform.Position;
        if (Blocked(own, now))
        {
            // Hardly moved: the way is blocked (or there was none). Take another, and step off meanwhile.
            repathAt = now;
            var away = Engine.Random.InsideUnitCircle();
            sidestep = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Vector2.UnitY;
            sidestepUntil = now + 0.8f;
        }
        if (now < sidestepUntil)
        {
            Device.Move = sidestep;
            return;
        }
        if (now >= repathAt || corner >= path.Count) Plan(own, position, now);
        while (corner < path.Count && Flat(path[corner] - position).Length() < 0.6f) corner++;
        if (corner >= path.Count)
        {
            // Nowhere to go on the grid from here: walk on ahead until a plan is found.
            Device.Move = Vector2.UnitY;
            return;
        }
        var toCorner = Flat(path[corner] - position);
        // Level the view as it walks, and face the way; walk once roughly facing it.
        float error = TurnToward(camera, new Vector3(toCorner.X, 0, toCorner.Y), pitch: true);
        var forward = Flat(own.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector2.Normalize(forward);
        var dir = Vector2.Normalize(toCorner);
        var right = new Vector2(forward.Y, -forward.X);
        Device.Move = new Vector2(Vector2.Dot(dir, right), Vector2.Dot(dir, forward));
        Device.Run = error < 20f;
    }

    private void Plan(MovementStateManager own, Vector3 from, float now)
    {
        repathAt = now + 3f;
        path.Clear();
        corner = 0;
        var nav = Engine.FindModule<NavigationSystem>();
        if (nav is null) return;
        Vector3 goal;
        var opponents = Opponents(own).ToList();
        if (opponents.Count > 0) goal = opponents[Engine.Random.Range(0, opponents.Count)].Transform.Position;
        else
        {
            var circle = Engine.Random.InsideUnitCircle() * 30f;
            goal = from + new Vector3(circle.X, 0, circle.Y);
        }
        if (!nav.SamplePosition(goal, 5f, out goal)) return;
        nav.FindPath(from, goal, path);
        if (path.Count > 0 && Flat(path[0] - from).Length() < 0.6f) corner = 1;
    }

    private void Reload(MovementStateManager own)
    {
        var rifle = own.rifle;
        if (!rifle.IsReloading && rifle.magazines > 0 && rifle.currentBullets <= 3 && !Device.Fire) Device.Reload = true;
    }

    /// <summary>Keeps the longest time the living soldier stood within half a metre of one spot; a new soldier, or none, starts afresh.</summary>
    private void WatchStillness(MovementStateManager? own, float now)
    {
        if (own != watched)
        {
            if (watched is not null) watched.rifle.Fired -= CountShot;
            watched = own;
            if (own is not null) own.rifle.Fired += CountShot;
            stillSince = now;
            if (own is not null) stillAnchor = own.Transform.Position;
        }
        if (own is null) return;
        var at = own.Transform.Position;
        if (Vector3.Distance(at, stillAnchor) > StillDistance)
        {
            stillAnchor = at;
            stillSince = now;
        }
        Stats.LongestStill = Math.Max(Stats.LongestStill, now - stillSince);
    }

    /// <summary>A round fired: counted when it was fired at the opponent engaged, with whether it hit that opponent.</summary>
    private void CountShot(SceneObject? struck)
    {
        if (target is null || watched is null || target.IsDestroyed) return;
        float distance = Vector3.Distance(watched.Transform.Position, target.Transform.Position);
        Stats.Shot(distance, struck is not null && struck.GetComponent<MovementStateManager>() == target);
    }

    /// <summary>Sets the device's turn toward <paramref name="direction"/>; returns the angle still to go, in degrees.</summary>
    private float TurnToward(Camera camera, Vector3 direction, bool pitch)
    {
        if (direction.LengthSquared() < 1e-6f) return 0f;
        direction = Vector3.Normalize(direction);
        var forward = camera.Transform.Forward;
        float yawError = DeltaAngle(Yaw(forward), Yaw(direction));
        float pitchError = pitch ? Pitch(direction) - Pitch(forward) : 0f;
        float share = Math.Min(1f, skill.TurnRate * Engine.Time.DeltaTime);
        Device.Turn = new Vector2(yawError, pitchError) * share;
        return MathF.Sqrt(yawError * yawError + pitchError * pitchError);
    }

    private MovementStateManager? OwnSoldier()
    {
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed && o.GetComponent<MovementStateManager>() is { IsMine: true, IsDown: false } s) return s;
        return null;
    }

    private IEnumerable<MovementStateManager> Opponents(MovementStateManager own)
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        var room = client.CurrentRoom;
        var mine = client.LocalPlayer.GetTeam();
        if (room is null || mine is null) yield break;
        foreach (var o in Engine.Scenes.Active.RootObjects)
        {
            if (o.Name != NetworkSoldier.TemplateName || o.IsDestroyed || o.GetComponent<MovementStateManager>() is not { } s || s == own) continue;
            if (s.View is not { } view || room.GetPlayer(view.OwnerActor)?.GetTeam() is not { } team || team.Code == mine.Code) continue;
            // One under spawn protection takes no shots.
            if (s.IsProtected) continue;
            yield return s;
        }
    }

    /// <summary>The nearest opponent that a ray from the soldier's eyes reaches without hitting anything else first.</summary>
    private MovementStateManager? VisibleOpponent(MovementStateManager own)
    {
        var eye = own.Transform.Position + new Vector3(0, EyeHeight, 0);
        MovementStateManager? best = null;
        float bestDistance = SightRange;
        foreach (var s in Opponents(own))
        {
            float distance = Vector3.Distance(Chest(s), eye);
            if (distance >= bestDistance || !Reaches(eye, s)) continue;
            best = s;
            bestDistance = distance;
        }
        return best;
    }

    private bool CameraSees(Camera camera, MovementStateManager soldier) => Reaches(camera.Transform.Position, soldier);

    /// <summary>Whether a ray from <paramref name="from"/> to the soldier's chest hits that soldier first.</summary>
    private bool Reaches(Vector3 from, MovementStateManager soldier)
    {
        var toChest = Chest(soldier) - from;
        float distance = toChest.Length();
        if (distance < 0.01f) return true;
        var physics = Engine.Module<PhysicsWorld>();
        return physics.Raycast(from, toChest / distance, out var hit, distance + 1f, LayerMask.DefaultRaycastLayers) && hit.SceneObject.GetComponent<MovementStateManager>() == soldier;
    }

    private static Vector3 Chest(MovementStateManager soldier) => soldier.Transform.Position + new Vector3(0, 1.3f, 0);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>Degrees below the horizon.</summary>
    private static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(-v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;

    private static float DeltaAngle(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
