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
/// sight (a ray from the view reaches it) turns toward it after a reaction time, with an aim error,
/// and fires in bursts; it reloads when the magazine runs low. It only reads the soldiers; a dead
/// soldier is replaced by the match's own respawn and the brain takes up the new one.
/// </summary>
public sealed class BotBrain : Component
{
    public const string ObjectName = "BotBrain";

    /// <summary>Seconds between first seeing an opponent and starting to turn toward it.</summary>
    public float MinReaction { get; set; } = 0.25f;

    public float MaxReaction { get; set; } = 0.4f;

    /// <summary>Radius in metres of the random offset from the opponent's chest the aim goes to.</summary>
    public float AimError { get; set; } = 0.3f;

    /// <summary>Fraction of the remaining angle turned per second: a quick but not instant flick.</summary>
    public float TurnRate { get; set; } = 10f;

    /// <summary>Fires only when the view is this close, in degrees, to the aim point.</summary>
    public float FireCone { get; set; } = 4f;

    public float SightRange { get; set; } = 60f;

    public BotDevice Device { get; set; } = new();

    private readonly List<Vector3> path = new();
    private int corner;
    private float repathAt, reactAt, burstUntil, pauseUntil, stuckCheckAt;
    private Vector3 aimOffset, lastCheckPosition;
    private MovementStateManager? target;

    /// <summary>The opponent the bot is engaging, or null while it walks.</summary>
    public MovementStateManager? Target => target;

    protected override void OnUpdate()
    {
        var device = Device;
        device.Release();
        var own = OwnSoldier();
        // Once the match is won the bot lays down its rifle, as a person reading "Wins!" would.
        bool over = Engine.Find(MovementStateManager.SpawnerName)?.GetComponent<PlayersSpawner>() is { } spawner && spawner.panelGameOver.ActiveInHierarchy;
        if (own is null || over || Camera.Main(Engine) is not { } camera)
        {
            target = null;
            path.Clear();
            return;
        }
        float now = (float)Engine.Time.GameTime;
        var eye = camera.Transform.Position;
        var seen = VisibleOpponent(own, eye);
        if (seen != target)
        {
            target = seen;
            reactAt = now + Engine.Random.Range(MinReaction, MaxReaction);
            aimOffset = Engine.Random.InsideUnitSphere() * AimError;
        }
        if (target is not null) Fight(own, camera, now);
        else Walk(own, camera, now);
        Reload(own);
    }

    private void Fight(MovementStateManager own, Camera camera, float now)
    {
        if (now < reactAt) return;
        var aimPoint = Chest(target!) + aimOffset;
        float error = TurnToward(camera, aimPoint - camera.Transform.Position, pitch: true);
        if (error > FireCone || own.rifle.IsReloading || now < pauseUntil) return;
        if (burstUntil <= now)
        {
            if (burstUntil > 0 && now - burstUntil < Engine.Time.DeltaTime * 2)
            {
                // A burst just ended: pause, then aim again at a fresh error.
                pauseUntil = now + Engine.Random.Range(0.2f, 0.5f);
                aimOffset = Engine.Random.InsideUnitSphere() * AimError;
                burstUntil = 0;
                return;
            }
            burstUntil = now + Engine.Random.Range(0.3f, 0.6f);
        }
        Device.Fire = true;
    }

    private void Walk(MovementStateManager own, Camera camera, float now)
    {
        var position = own.Transform.Position;
        if (now >= stuckCheckAt)
        {
            // Hardly moved while walking: the way is blocked, try another.
            if (path.Count > 0 && Vector3.Distance(position, lastCheckPosition) < 0.5f) repathAt = now;
            lastCheckPosition = position;
            stuckCheckAt = now + 2f;
        }
        if (now >= repathAt || corner >= path.Count) Plan(position, now);
        while (corner < path.Count && Flat(path[corner] - position).Length() < 0.6f) corner++;
        if (corner >= path.Count) return;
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

    private void Plan(Vector3 from, float now)
    {
        repathAt = now + 3f;
        path.Clear();
        corner = 0;
        var nav = Engine.FindModule<NavigationSystem>();
        if (nav is null) return;
        Vector3 goal;
        var opponents = Opponents(OwnSoldier()!).ToList();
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

    /// <summary>Sets the device's turn toward <paramref name="direction"/>; returns the angle still to go, in degrees.</summary>
    private float TurnToward(Camera camera, Vector3 direction, bool pitch)
    {
        if (direction.LengthSquared() < 1e-6f) return 0f;
        direction = Vector3.Normalize(direction);
        var forward = camera.Transform.Forward;
        float yawError = DeltaAngle(Yaw(forward), Yaw(direction));
        float pitchError = pitch ? Pitch(direction) - Pitch(forward) : 0f;
        float share = Math.Min(1f, TurnRate * Engine.Time.DeltaTime);
        Device.Turn = new Vector2(yawError, pitchError) * share;
        return MathF.Sqrt(yawError * yawError + pitchError * pitchError);
    }

    private MovementStateManager? OwnSoldier()
    {
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed && o.GetComponent<MovementStateManager>() is { IsMine: true } s) return s;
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
            yield return s;
        }
    }

    /// <summary>The nearest opponent that a ray from the view reaches without hitting anything else first.</summary>
    private MovementStateManager? VisibleOpponent(MovementStateManager own, Vector3 eye)
    {
        var physics = Engine.Module<PhysicsWorld>();
        MovementStateManager? best = null;
        float bestDistance = SightRange;
        foreach (var s in Opponents(own))
        {
            var toChest = Chest(s) - eye;
            float distance = toChest.Length();
            if (distance >= bestDistance || distance < 0.01f) continue;
            if (!physics.Raycast(eye, toChest / distance, out var hit, distance + 1f, LayerMask.DefaultRaycastLayers)) continue;
            if (hit.SceneObject.GetComponent<MovementStateManager>() != s) continue;
            best = s;
            bestDistance = distance;
        }
        return best;
    }

    private static Vector3 Chest(MovementStateManager soldier) => soldier.Transform.Position + new Vector3(0, 1.3f, 0);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>Degrees below the horizon.</summary>
    private static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(-v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;

    private static float DeltaAngle(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
