/*
 * Each frame OnUpdate clears the held input, reads the horde, the bot's own soldier and the
 * camera, and takes the first branch that applies: crawl, revive, go to a downed mate, fight, or
 * walk to a goal. Fight and WalkTo turn that choice into stick and button values on the shared
 * BotDevice, and both steer through TurnToward. What must last between frames (target, aim error,
 * burst timers, path) is kept in fields. The soldier's forward direction is stored at the start of
 * the frame because WalkTo and TurnToward read it.
 */
using System.Numerics;
using MultiplayerPhoton;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// A bot's play in a co-op room, only through its <see cref="BotDevice"/>: it goes to a downed team
/// mate and holds the revive key beside him, fights the nearest zombie it sees (turning to it after
/// a reaction time, firing at its chest with an aim error, backing off from one too close), fetches
/// ammunition or health when it runs low, and otherwise walks toward the nearest zombie or stays
/// with the party. Down itself, it crawls to the nearest standing team mate.
/// </summary>
public sealed class CoopBotBrain : Component
{
    public const string ObjectName = "CoopBotBrain";

    /// <summary>
    /// BotPilot replaces this with its own device, the one registered as an input feed; values
    /// written to the default instance reach no input.
    /// </summary>
    public BotDevice Device { get; set; } = new();
    public BotDifficulty Difficulty { get; set; } = BotDifficulty.Normal;
    public float SightRange { get; set; } = 40f;
    public float BackOffDistance { get; set; } = 3f;
    public int LowAmmo { get; set; } = 45;
    public float LowHealth { get; set; } = 45f;
    /// <summary>A downed team mate farther than this is left until the zombies near the bot are dealt with.</summary>
    public float ReviveRange { get; set; } = 40f;

    /// <summary>
    /// The current route; corner indexes the next point to reach, and an empty list means walking
    /// straight at the goal.
    /// </summary>
    private readonly List<Vector3> path = new();
    private int corner;
    private Vector3 pathGoal;
    /// <summary>
    /// Times in GameTime seconds. A burstUntil of 0 means no burst is running, so the next shot
    /// starts one.
    /// </summary>
    private float repathAt, reactAt, stuckCheckAt, burstUntil, pauseUntil;
    private Vector3 aimOffset, lastCheckPosition, soldierForward;
    private CoopZombie? target;
    private BotSkill skill = BotSkill.For(BotDifficulty.Normal);

    /// <summary>
    /// Read once here, so Difficulty has to be set before the component starts; a later change does
    /// not alter the skill.
    /// </summary>
    protected override void OnStart() => skill = BotSkill.For(Difficulty);

    protected override void OnUpdate()
    {
        // Input is rebuilt from nothing each frame, so each early return below leaves released
        // whatever it did not set.
        Device.Release();
        var horde = Engine.Find(Content.Multiplayer.CoopScene.HordeName)?.GetComponent<Horde>();
        if (horde is null || horde.run.IsOver || horde.OwnSoldier() is not { } own || Camera.Main(Engine) is not { } camera) return;
        float now = (float)Engine.Time.GameTime;
        soldierForward = own.Transform.Forward;
        var at = own.Transform.Position;
        if (own.IsDown)
        {
            // Down: crawl to the nearest standing team mate, who can bring him back.
            if (Nearest(horde.Soldiers().Where(s => s != own && !s.IsDown).Select(s => s.Transform.Position), at) is { } mate && Flat(mate - at).Length() > 1f)
                WalkTo(own, camera, mate, now, run: false);
            return;
        }
        if (own.Reviving is not null || own.DownedMateNear() is not null)
        {
            // Beside a downed team mate: hold the key until he stands, turning to face him.
            Device.Use = true;
            // Flattened to the horizontal, so the view levels out rather than dropping to the mate
            // on the ground.
            if (own.DownedMateNear() is { } downed) TurnToward(camera, Flat3(downed.Transform.Position - at));
            return;
        }
        var zombies = Standing(horde);
        var seen = NearestVisible(zombies, camera.Transform.Position);
        // Reaction delay and aim error are rolled once per change of target, not per frame. Losing
        // sight sets target to null, so seeing the same zombie again costs a fresh delay.
        if (seen != target)
        {
            target = seen;
            reactAt = now + Engine.Random.Range(skill.MinReaction, skill.MaxReaction);
            // At Normal the scale is 0.1 + 0.13 × 0.9, about 0.22 m, added to the aimed point;
            // being a length, it matters less in degrees as distance grows.
            aimOffset = Engine.Random.InsideUnitSphere() * (0.1f + 0.13f * skill.SpreadDegrees);
        }
        var downedMate = horde.Soldiers().Where(s => s.IsDown && s != own).Select(s => s.Transform.Position).ToList();
        bool closeThreat = target is not null && Flat(target.Transform.Position - at).Length() < 8f;
        if (!closeThreat && Nearest(downedMate, at) is { } toRevive && Flat(toRevive - at).Length() < ReviveRange)
        {
            WalkTo(own, camera, toRevive, now, run: true);
            return;
        }
        var rifle = own.movement.rifle;
        // With no rounds at all the bot skips fighting and falls through to Goal, which can send
        // it to ammunition.
        if (target is not null && rifle.currentBullets + rifle.magazines > 0)
        {
            Fight(own, camera, now);
            return;
        }
        // Integer arithmetic, multiplied first: a 30-round magazine gives 20, so it reloads at 19
        // or fewer.
        if (!rifle.IsReloading && rifle.magazines > 0 && rifle.currentBullets < rifle.maxBullets * 2 / 3) Device.Reload = true;
        if (Goal(horde, own, zombies, at) is { } goal) WalkTo(own, camera, goal, now, run: true);
    }

    private void Fight(CoopSoldier own, Camera camera, float now)
    {
        var chest = target!.Transform.Position + new Vector3(0, 1.25f, 0);
        float distance = Flat(chest - own.Transform.Position).Length();
        // Set before the reaction check, so the bot backs away even while it is not yet allowed to
        // turn or fire.
        if (distance < BackOffDistance) Device.Move = new Vector2(0, -1);
        if (now < reactAt) return;
        float error = TurnToward(camera, chest + aimOffset - camera.Transform.Position);
        var rifle = own.movement.rifle;
        if (rifle.currentBullets == 0 && !rifle.IsReloading)
        {
            Device.Reload = true;
            return;
        }
        if (rifle.IsReloading || now < pauseUntil) return;
        // The angle 0.3 m covers at this distance, but at least 1.2 degrees: about 3.4 at 5 m,
        // while beyond roughly 14 m the floor applies.
        float cone = MathF.Max(1.2f, MathF.Atan2(0.3f, Vector3.Distance(camera.Transform.Position, chest)) * Rotations.Rad2Deg);
        if (error > cone) return;
        // An expired burst first sets a pause and clears burstUntil; once the pause has passed,
        // the zero starts a new burst that fires in the same frame.
        if (burstUntil <= now)
        {
            if (burstUntil > 0)
            {
                pauseUntil = now + Engine.Random.Range(0.1f, 0.3f);
                burstUntil = 0;
                return;
            }
            burstUntil = now + Engine.Random.Range(0.3f, 0.7f);
        }
        Device.Fire = true;
    }

    /// <summary>Where to go: a pickup it needs, else the nearest standing zombie, else the nearest team mate.</summary>
    private Vector3? Goal(Horde horde, CoopSoldier own, List<CoopZombie> zombies, Vector3 at)
    {
        var rifle = own.movement.rifle;
        if (rifle.currentBullets + rifle.magazines < LowAmmo && Nearest(horde.Pickups.Values.Where(p => !p.isHealth && Component.IsAlive(p)).Select(p => p.Transform.Position), at) is { } ammo) return ammo;
        if (own.movement.currentHealth < LowHealth && Nearest(horde.Pickups.Values.Where(p => p.isHealth && Component.IsAlive(p)).Select(p => p.Transform.Position), at) is { } health) return health;
        if (Nearest(zombies.Select(z => z.Transform.Position), at) is { } zombie) return zombie;
        var mate = Nearest(horde.Soldiers().Where(s => s != own).Select(s => s.Transform.Position), at);
        // Null within 6 m of the nearest mate, so the bot stands still instead of crowding him.
        return mate is { } m && Flat(m - at).Length() > 6f ? m : null;
    }

    private void WalkTo(CoopSoldier own, Camera camera, Vector3 goal, float now, bool run)
    {
        var at = own.Transform.Position;
        if (now >= stuckCheckAt)
        {
            // Less than 0.4 m covered since the last check, while a path exists, counts as stuck
            // and forces a new plan below.
            if (path.Count > 0 && Vector3.Distance(at, lastCheckPosition) < 0.4f) repathAt = now;
            lastCheckPosition = at;
            stuckCheckAt = now + 2f;
        }
        // An empty or finished path also replans, as does a goal that moved over 3 m, so a moving
        // zombie is followed without planning every frame.
        if (now >= repathAt || corner >= path.Count || Vector3.Distance(goal, pathGoal) > 3f) Plan(at, goal, now);
        while (corner < path.Count && Flat(path[corner] - at).Length() < 0.5f) corner++;
        var next = corner < path.Count ? path[corner] : goal;
        var to = Flat(next - at);
        if (to.LengthSquared() < 0.01f) return;
        float error = TurnToward(camera, Flat3(next - at));
        var forward = Flat(soldierForward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector2.Normalize(forward);
        var dir = Vector2.Normalize(to);
        // Splits the world direction into the soldier's own axes, so he heads for the corner even
        // before he has turned. Facing +Z with the corner toward +X, right is (1, 0) and Move
        // becomes (1, 0), a pure sidestep.
        var right = new Vector2(forward.Y, -forward.X);
        Device.Move = new Vector2(Vector2.Dot(dir, right), Vector2.Dot(dir, forward));
        Device.Run = run && error < 25f;
    }

    private void Plan(Vector3 from, Vector3 goal, float now)
    {
        repathAt = now + 2.5f;
        // Stored before SamplePosition overwrites goal with the point on the navigation mesh,
        // because WalkTo compares it with unsnapped goals.
        pathGoal = goal;
        path.Clear();
        corner = 0;
        var nav = Engine.FindModule<NavigationSystem>();
        if (nav is null || !nav.SamplePosition(goal, 4f, out goal)) return;
        nav.FindPath(from, goal, path);
        // Skips a first point that is practically where the soldier already stands.
        if (path.Count > 0 && Flat(path[0] - from).Length() < 0.5f) corner = 1;
    }

    private static List<CoopZombie> Standing(Horde horde) => horde.Zombies().Where(z => !z.IsDying && !z.Shared.IsDead && z.currentHealth > 0).ToList();

    private CoopZombie? NearestVisible(List<CoopZombie> zombies, Vector3 eye)
    {
        CoopZombie? best = null;
        float bestDistance = SightRange;
        var physics = Engine.Module<PhysicsWorld>();
        foreach (var z in zombies)
        {
            var to = z.Transform.Position + new Vector3(0, 1.25f, 0) - eye;
            float d = to.Length();
            // The limit shrinks with each hit, so farther zombies cost no raycast; the lower bound
            // keeps the division by d sound.
            if (d >= bestDistance || d < 0.01f) continue;
            // The first thing hit must be this very zombie, so one behind a wall or another zombie
            // does not count as seen.
            if (!physics.Raycast(eye, to / d, out var hit, d + 1f, Content.Multiplayer.CoopScene.ShotMask) || hit.SceneObject.GetComponent<CoopZombie>() != z) continue;
            best = z;
            bestDistance = d;
        }
        return best;
    }

    private static Vector3? Nearest(IEnumerable<Vector3> places, Vector3 at)
    {
        // Stays null for an empty sequence, which callers use to move on to their next choice.
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in places)
        {
            float d = Vector3.DistanceSquared(p, at);
            if (d < bestDistance) (best, bestDistance) = (p, d);
        }
        return best;
    }

    /// <summary>Sets the device's turn toward <paramref name="direction"/>; returns the angle still to go, in degrees.</summary>
    private float TurnToward(Camera camera, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return 0f;
        var view = camera.Transform.Forward;
        // Yaw is measured from the soldier's body and pitch from the camera.
        var facing = soldierForward == Vector3.Zero ? view : soldierForward;
        // Wrapping picks the short way round: heading 170 from facing -170 gives 340, which
        // becomes -20.
        float yawOff = Rotations.WrapDegrees180(Heading(direction) - Heading(facing));
        float pitchOff = Elevation(view) - Elevation(direction);
        // Turns a fraction of what remains, so it slows as it closes in: rate 10 at 60 frames a
        // second covers a sixth. The cap at 1 prevents overshoot on long frames.
        float share = MathF.Min(1f, skill.TurnRate * Engine.Time.DeltaTime);
        Device.Turn = new Vector2(yawOff * share, pitchOff * share);
        return MathF.Sqrt(yawOff * yawOff + pitchOff * pitchOff);
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Rotations.Rad2Deg;

    /// <summary>
    /// The clamp keeps rounding from pushing Asin out of its domain; v must not be zero.
    /// </summary>
    private static float Elevation(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * Rotations.Rad2Deg;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0, v.Z);
}
