using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts.MovementStates;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// Plays the single-player town as a player would, only through its <see cref="BotDevice"/>: it
/// walks the navigation grid to the nearest standing zombie, turns toward one it sees after a
/// reaction time and fires at its chest with an aim error, backs away from one that comes too
/// close, reloads between fights, and goes for ammunition or health when it runs low. It reads
/// the level as a player sees it (where zombies, pickups and supply stand); it changes nothing.
/// When the run is over it writes one line with the result and quits the game a moment after the
/// end panel shows, so that one watching in a window sees how it went.
/// </summary>
public sealed class TownBotBrain : Component
{
    public const string ObjectName = "TownBot";

    public float MinReaction { get; set; } = 0.25f;
    public float MaxReaction { get; set; } = 0.45f;
    /// <summary>Radius in metres of the random miss round the zombie's chest the aim goes to.</summary>
    public float AimError { get; set; } = 0.22f;
    /// <summary>Share of the remaining angle turned per second.</summary>
    public float TurnRate { get; set; } = 9f;
    public float SightRange { get; set; } = 40f;
    /// <summary>Closer than this, it backs off while it fires.</summary>
    public float BackOffDistance { get; set; } = 3.2f;
    /// <summary>Rounds (magazine and reserve) below which it fetches ammunition, and health below which it fetches a medkit.</summary>
    public int LowAmmo { get; set; } = 40;
    public float LowHealth { get; set; } = 45f;
    public bool QuitWhenOver { get; set; } = true;

    public BotDevice Device { get; set; } = new();

    private readonly List<Vector3> path = new();
    private readonly List<Vector2> unreachable = new();
    private int corner;
    private Vector3 pathGoal;
    private float repathAt, reactAt, stuckCheckAt, burstUntil, pauseUntil;
    private Vector3 aimOffset, lastCheckPosition;
    private Zombie? target;
    private float lastSeenAt, engagedAt = float.MinValue;
    private Vector3 soldierForward;
    private float lastShotAt, engagedSince;
    private (Zombie? Zombie, float Until) ignored;
    private const float GiveUpAfter = 2.5f, IgnoreFor = 4f;
    /// <summary>Seconds the end panel shows before the bot quits.</summary>
    private const float PanelSeconds = 2f;
    private float shownFor;
    private const float SightMemory = 0.6f;
    private bool reported;

    /// <summary>How the run ended, once it has: won or lost, seconds played, health left, kills.</summary>
    public (bool Won, float Seconds, float Health, int Kills)? Result { get; private set; }

    /// <summary>Seconds the soldier spent with no round left while zombies stood and no ammunition lay anywhere or was due soon.</summary>
    public float SecondsDry { get; private set; }

    /// <summary>Makes the game on <paramref name="engine"/> play its town by itself: a brain that lives across scene loads, its device among the inputs.</summary>
    public static TownBotBrain Start(GameEngine engine, bool quitWhenOver = true)
    {
        var brain = engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent(new TownBotBrain { QuitWhenOver = quitWhenOver });
        engine.Module<InputDevices>().AddFeed(brain.Device);
        return brain;
    }

    protected override void OnDestroy() => Engine.Module<InputDevices>().RemoveFeed(Device);

    protected override void OnUpdate()
    {
        Device.Release();
        var scene = Engine.Scenes.Active;
        var soldier = scene.Find("Player")?.GetComponent<MovementStateManager>();
        var end = scene.Find("LevelEnd")?.GetComponent<LevelEnd>();
        if (end is { isOver: true })
        {
            Report(end);
            if (QuitWhenOver && (shownFor += Engine.Time.UnscaledDeltaTime) >= PanelSeconds) Engine.Platform.Quit();
            return;
        }
        if (soldier is null || soldier.currentHealth <= 0 || Camera.Main(Engine) is not { } camera) return;
        float now = (float)Engine.Time.GameTime;
        soldierForward = soldier.Transform.Forward;
        var eye = camera.Transform.Position;
        var zombies = StandingZombies();
        NoteDry(soldier, zombies.Count);
        var seen = Engage(zombies, eye, soldier.Transform.Position, now);
        if (seen != target && seen is not null) lastSeenAt = now;
        if (seen is not null && seen == target && now - lastShotAt > GiveUpAfter && now - engagedSince > GiveUpAfter)
        {
            // No shot for a while at this one (never in the sights from here): walk on, and look again later.
            ignored = (seen, now + IgnoreFor);
            seen = null;
        }
        if (seen != target)
        {
            engagedSince = now;
            // The first sight after a quiet spell takes a reaction; switching from one zombie to the next in a fight does not.
            if (seen is not null && now - engagedAt > SightMemory) reactAt = now + Engine.Random.Range(MinReaction, MaxReaction);
            target = seen;
            aimOffset = Engine.Random.InsideUnitSphere() * AimError;
        }
        if (target is not null) engagedAt = now;
        // With no round left at all, fighting is no use: it goes for ammunition.
        if (target is not null && soldier.rifle.currentBullets + soldier.rifle.magazines > 0) Fight(soldier, camera, now);
        else Roam(soldier, camera, zombies, now);
    }

    private void Fight(MovementStateManager soldier, Camera camera, float now)
    {
        var chest = target!.Transform.Position + new Vector3(0, 1.25f, 0);
        float distance = Flat(chest - soldier.Transform.Position).Length();
        if (distance < BackOffDistance) Device.Move = new Vector2(0, -1);
        if (now < reactAt) return;
        float error = TurnToward(camera, chest + aimOffset - camera.Transform.Position);
        var rifle = soldier.rifle;
        if (rifle.IsReloading || now < pauseUntil) return;
        // The zombie's body covers this many degrees; within half of it the shot is worth taking.
        float cone = MathF.Max(1.2f, MathF.Atan2(0.3f, Vector3.Distance(camera.Transform.Position, chest)) * Rotations.Rad2Deg);
        if (error > cone) return;
        if (burstUntil <= now)
        {
            if (burstUntil > 0)
            {
                pauseUntil = now + Engine.Random.Range(0.1f, 0.3f);
                aimOffset = Engine.Random.InsideUnitSphere() * AimError;
                burstUntil = 0;
                return;
            }
            burstUntil = now + Engine.Random.Range(0.3f, 0.7f);
        }
        Device.Fire = true;
        lastShotAt = now;
    }

    private void Roam(MovementStateManager soldier, Camera camera, List<Zombie> zombies, float now)
    {
        var rifle = soldier.rifle;
        var at = soldier.Transform.Position;
        if (!rifle.IsReloading && rifle.magazines > 0 && rifle.currentBullets < rifle.maxBullets * 2 / 3) Device.Reload = true;
        var goal = Goal(soldier, zombies, at);
        if (goal is not { } g) return;
        if (now >= stuckCheckAt)
        {
            if (path.Count > 0 && Vector3.Distance(at, lastCheckPosition) < 0.5f) repathAt = now;
            lastCheckPosition = at;
            stuckCheckAt = now + 2f;
        }
        if (now >= repathAt || corner >= path.Count || Vector3.Distance(g, pathGoal) > 4f) Plan(at, g, now);
        while (corner < path.Count && Flat(path[corner] - at).Length() < 0.6f) corner++;
        if (corner >= path.Count)
        {
            // At the end of the way and still not there: what it went for cannot be reached (a pickup dropped by a wall).
            if (Flat(g - at).Length() > 1.5f) unreachable.Add(Flat(g));
            return;
        }
        var toCorner = Flat(path[corner] - at);
        float error = TurnToward(camera, new Vector3(toCorner.X, 0, toCorner.Y));
        var forward = Flat(soldier.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector2.Normalize(forward);
        var dir = Vector2.Normalize(toCorner);
        var right = new Vector2(forward.Y, -forward.X);
        Device.Move = new Vector2(Vector2.Dot(dir, right), Vector2.Dot(dir, forward));
        Device.Run = error < 25f && !Device.Reload && !rifle.IsReloading;
    }

    /// <summary>Where to go: a pickup it needs, else the nearest standing zombie, else the supply that will come back soonest.</summary>
    private Vector3? Goal(MovementStateManager soldier, List<Zombie> zombies, Vector3 at)
    {
        int rounds = soldier.rifle.currentBullets + soldier.rifle.magazines;
        if (rounds < LowAmmo && Nearest<AmmoPickup>(at) is { } ammo) return ammo;
        if (soldier.currentHealth < LowHealth && Nearest<HealthPickup>(at) is { } health) return health;
        if (rounds == 0) return SoonestSupply(at);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var z in zombies)
        {
            float d = Vector3.DistanceSquared(z.Transform.Position, at);
            if (d < bestDistance) { bestDistance = d; best = z.Transform.Position; }
        }
        return best;
    }

    private void Plan(Vector3 from, Vector3 goal, float now)
    {
        repathAt = now + 2.5f;
        pathGoal = goal;
        path.Clear();
        corner = 0;
        var nav = Engine.FindModule<NavigationSystem>();
        if (nav is null || !nav.SamplePosition(goal, 4f, out goal)) return;
        nav.FindPath(from, goal, path);
        if (path.Count > 0 && Flat(path[0] - from).Length() < 0.6f) corner = 1;
    }

    private List<Zombie> StandingZombies()
    {
        var list = new List<Zombie>();
        if (Engine.FindModule<NavigationSystem>() is not { } nav) return list;
        foreach (var agent in nav.Agents)
            if (agent.GetComponent<Zombie>() is { IsDying: false } z) list.Add(z);
        return list;
    }

    /// <summary>
    /// The zombie to fight: the one it is fighting while it stands in sight or was in sight a moment
    /// ago (behind a post, a swaying arm, the view swinging round), unless another has come much
    /// closer; else the nearest in sight. A player finishes one before the next.
    /// </summary>
    private Zombie? Engage(List<Zombie> zombies, Vector3 eye, Vector3 at, float now)
    {
        var nearest = NearestVisible(zombies, eye);
        if (target is null || !zombies.Contains(target)) return nearest;
        if (InSight(target, eye, SightRange)) lastSeenAt = now;
        else if (now - lastSeenAt >= SightMemory) return nearest;
        if (nearest is null || nearest == target) return target;
        float current = Vector3.Distance(target.Transform.Position, at), closer = Vector3.Distance(nearest.Transform.Position, at);
        return closer < 2.5f && closer < current * 0.6f ? nearest : target;
    }

    private bool InSight(Zombie z, Vector3 eye, float range)
    {
        var to = z.Transform.Position + new Vector3(0, 1.25f, 0) - eye;
        float d = to.Length();
        if (d >= range || d < 0.01f) return false;
        return Engine.Module<PhysicsWorld>().Raycast(eye, to / d, out var hit, d + 1f, LayerMask.DefaultRaycastLayers) && hit.SceneObject.GetComponent<Zombie>() == z;
    }

    /// <summary>The nearest zombie whose chest a ray from the view reaches first.</summary>
    private Zombie? NearestVisible(List<Zombie> zombies, Vector3 eye)
    {
        Zombie? best = null;
        float bestDistance = SightRange;
        foreach (var z in zombies)
        {
            if (ignored.Zombie == z && (float)Engine.Time.GameTime < ignored.Until) continue;
            float d = Vector3.Distance(z.Transform.Position + new Vector3(0, 1.25f, 0), eye);
            if (d >= bestDistance || !InSight(z, eye, bestDistance)) continue;
            best = z;
            bestDistance = d;
        }
        return best;
    }

    private Vector3? Nearest<T>(Vector3 at) where T : Component
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in Engine.Scenes.Active.RootObjects)
        {
            if (o.IsDestroyed || o.GetComponent<T>() is null || IsUnreachable(o.Transform.Position)) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, at);
            if (d < bestDistance) { bestDistance = d; best = o.Transform.Position; }
        }
        return best;
    }

    private bool IsUnreachable(Vector3 p)
    {
        foreach (var u in unreachable) if (Vector2.Distance(u, Flat(p)) < 1f) return true;
        return false;
    }

    private Vector3? SoonestSupply(Vector3 at)
    {
        SupplyPoint? best = null;
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (o.GetComponent<SupplyPoint>() is { } s && s.pickup.Name == "AmmoPickup" && (best is null || s.SecondsToNext < best.SecondsToNext)) best = s;
        return best?.Transform.Position;
    }

    private void NoteDry(MovementStateManager soldier, int standing)
    {
        if (standing == 0 || soldier.rifle.currentBullets + soldier.rifle.magazines > 0) return;
        if (Nearest<AmmoPickup>(soldier.Transform.Position) is not null) return;
        var soonest = SoonestSupply(soldier.Transform.Position);
        bool dueSoon = false;
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (o.GetComponent<SupplyPoint>() is { } s && s.pickup.Name == "AmmoPickup" && s.SecondsToNext < 60) dueSoon = true;
        if (soonest is null || !dueSoon) SecondsDry += Engine.Time.DeltaTime;
    }

    private void Report(LevelEnd end)
    {
        if (reported) return;
        reported = true;
        var run = end.run;
        Result = (run.IsWon, run.secondsSurvived, run.player.currentHealth, run.Kills);
        Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Town bot: {(run.IsWon ? "won" : "lost")} ({run.mode}, {run.difficulty}) in {run.secondsSurvived:0.0} s, health {run.player.currentHealth:0}, kills {run.Kills}, accuracy {run.Accuracy * 100:0} %, score {run.Score}, dry {SecondsDry:0.0} s"));
    }

    /// <summary>
    /// Sets the device's turn toward <paramref name="direction"/>; returns the angle still to go, in
    /// degrees. The heading is the soldier's own, which follows the turn at once (a camera pressed
    /// against a wall may lag it); the pitch is the view's.
    /// </summary>
    private float TurnToward(Camera camera, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return 0f;
        var view = camera.Transform.Forward;
        var facing = soldierForward == Vector3.Zero ? view : soldierForward;
        float yawOff = Rotations.WrapDegrees180(Heading(direction) - Heading(facing));
        float pitchOff = Elevation(view) - Elevation(direction);
        float share = MathF.Min(1f, TurnRate * Engine.Time.DeltaTime);
        Device.Turn = new Vector2(yawOff * share, pitchOff * share);
        return MathF.Sqrt(yawOff * yawOff + pitchOff * pitchOff);
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Rotations.Rad2Deg;

    /// <summary>Degrees above the horizon.</summary>
    private static float Elevation(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * Rotations.Rad2Deg;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
