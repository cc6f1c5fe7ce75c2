using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts.Survival;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// The room's one horde. The game that runs it (the room's managing game, named by the server)
/// runs the survival waves, makes each zombie with a view id of the room's shared range and tells
/// the others, streams the waves' state, decides what falls and drops, and hands out the pickups:
/// the first to ask has one. Every other game makes copies of the zombies and keeps the waves'
/// state, so when the running game leaves or drops, the one the server names next takes over every
/// zombie where it stands, with its health and path, and the waves where they were. Calls that only
/// the horde's game may make are refused from any other.
/// </summary>
public class Horde : NetworkBehaviour
{
    public WaveSpawner waves = null!;
    /// <summary>The horde's zombie kinds, alike on every game: a zombie is told by its index here.</summary>
    public Template[] zombieTemplates = [];
    public Template healthPickup = null!;
    public Template ammoPickup = null!;
    /// <summary>Where supply lies, and whether each place holds health (else ammunition); refilled at every break.</summary>
    public Vector3[] supplyPlaces = [];
    public bool[] supplyIsHealth = [];
    public DifficultyTuning tuning = DifficultyTuning.Normal;
    /// <summary>A rifle shot's damage to a zombie; a remote shot with other damage is refused.</summary>
    public float rifleDamage;
    public CoopRun run = null!;
    /// <summary>Seconds a dropped pickup lies before it goes.</summary>
    public float dropSeconds = 60;

    private readonly Dictionary<int, CoopPickup> pickups = new();
    private int nextZombie, nextPickup, announcedWave;

    /// <summary>Whether this game runs the horde now.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Unscaled time at which this game last began to run the horde; negative before.</summary>
    public double RunningSince { get; private set; } = -1;

    /// <summary>This game began to run a horde that another game ran until now.</summary>
    public event Action? TookOver;

    public IReadOnlyDictionary<int, CoopPickup> Pickups => pickups;

    protected override void OnStart()
    {
        waves.instantiate = Raise;
        waves.nearestSoldier = NearestStanding;
        waves.Risen += Announce;
        waves.WaveCleared += Restock;
        IsRunning = Runs();
        waves.simulating = IsRunning;
        if (IsRunning)
        {
            RunningSince = Engine.Time.UnscaledTime;
            Restock();
        }
    }

    protected override void OnUpdate()
    {
        bool runs = Runs();
        if (runs != IsRunning)
        {
            IsRunning = runs;
            waves.simulating = runs;
            if (runs) TakeOver();
        }
        if (!IsRunning) return;
        if (waves.Wave != announcedWave)
        {
            announcedWave = waves.Wave;
            Engine.Log.Info($"Wave {waves.Wave} rises: {waves.SizeOf(waves.Wave)} zombies; {waves.WavesCleared} waves survived so far.");
        }
        ExpirePickups();
        run.CheckEnd();
    }

    private bool Runs() => IsMine && !run.IsOver;

    /// <summary>Every zombie of the horde on this game, the fallen included while their bodies lie.</summary>
    public IEnumerable<CoopZombie> Zombies()
    {
        foreach (var view in Network.Views.Values)
            if (!view.IsDestroyed && view.ViewId >= CoopRoom.FirstZombieViewId && view.ViewId < CoopRoom.FirstZombieViewId + CoopRoom.ZombieViewIds && view.GetComponent<CoopZombie>() is { } z)
                yield return z;
    }

    /// <summary>This game's own soldier in the co-op room, when it stands in the town.</summary>
    public CoopSoldier? OwnSoldier()
    {
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (!o.IsDestroyed && o.GetComponent<CoopSoldier>() is { IsMine: true } s) return s;
        return null;
    }

    /// <summary>Every soldier of the room as this game has them.</summary>
    public List<CoopSoldier> Soldiers()
    {
        var list = new List<CoopSoldier>();
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (!o.IsDestroyed && o.GetComponent<CoopSoldier>() is { } s) list.Add(s);
        return list;
    }

    /// <summary>Where the standing soldier nearest <paramref name="from"/> is; null when every soldier is down.</summary>
    public Vector3? NearestStanding(Vector3 from)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in Soldiers())
        {
            if (s.IsDown) continue;
            float d = Vector3.DistanceSquared(s.Transform.Position, from);
            if (d < bestDistance) (best, bestDistance) = (s.Transform.Position, d);
        }
        return best;
    }

    private void TakeOver()
    {
        RunningSince = Engine.Time.UnscaledTime;
        // The wave rose on the game that ran it before: taking it over does not raise it again.
        announcedWave = waves.Wave;
        var standing = Zombies().Where(z => !z.Shared.IsDead).ToList();
        waves.Adopt(standing);
        Engine.Log.Info($"This game now runs the horde: wave {waves.Wave}, {standing.Count} zombies standing, {pickups.Count} pickups.");
        TookOver?.Invoke();
    }

    // ---- Zombies ----

    private SceneObject Raise(Template template, Vector3 at, Quaternion rotation)
    {
        int kind = Math.Max(0, Array.IndexOf(zombieTemplates, template));
        int id;
        do
        {
            id = CoopRoom.FirstZombieViewId + nextZombie;
            nextZombie = (nextZombie + 1) % CoopRoom.ZombieViewIds;
        }
        while (Network.FindView(id) is not null);
        return Make(kind, id, at, rotation, simulated: true).SceneObject;
    }

    private CoopZombie Make(int kind, int id, Vector3 at, Quaternion rotation, bool simulated)
    {
        var source = zombieTemplates[kind];
        var template = new Template(source.Name, obj =>
        {
            obj.AddComponent(new NetworkView { ViewId = id });
            source.Build(obj);
        });
        var zombie = Engine.Instantiate(template, at, rotation).GetComponent<CoopZombie>()!;
        zombie.horde = this;
        zombie.kind = kind;
        zombie.madeAsCopy = !simulated;
        zombie.Shared.Begin(simulated);
        return zombie;
    }

    /// <summary>A zombie of a wave rose here: the others make their copies of it.</summary>
    private void Announce(Overrun.Game.Scripts.Zombie risen)
    {
        if (risen is CoopZombie z) SendRisen(z, z.maxHealth);
    }

    private void SendRisen(CoopZombie z, float health) =>
        View!.RPC(nameof(ZombieRisen), RemoteTarget.Others, z.Shared.View!.ViewId, z.kind, z.Transform.Position, Rotations.ToEuler(z.Transform.Rotation).Y,
            z.maxHealth, health, z.zombieDamage, z.zombieSpeed, z.chaseSpeed);

    [RemoteCallable]
    private void ZombieRisen(int id, int kind, Vector3 at, float yaw, float maxHealth, float health, float damage, float speed, float chaseSpeed, RemoteCallInfo info)
    {
        if (!FromRunner(info, nameof(ZombieRisen)) || kind < 0 || kind >= zombieTemplates.Length) return;
        if (id < CoopRoom.FirstZombieViewId || id >= CoopRoom.FirstZombieViewId + CoopRoom.ZombieViewIds || Network.FindView(id) is not null) return;
        var z = Make(kind, id, at, Rotations.FromEuler(0, yaw, 0), simulated: false);
        z.maxHealth = maxHealth;
        z.currentHealth = health;
        z.zombieDamage = damage;
        z.zombieSpeed = speed;
        z.chaseSpeed = chaseSpeed;
    }

    /// <summary>A zombie this game runs fell to <paramref name="killer"/>'s shot: counted once, told to all, and it may drop a pickup.</summary>
    public void ZombieFell(CoopZombie zombie, int killer)
    {
        run.CountKill(killer);
        View!.RPC(nameof(ZombieDown), RemoteTarget.Others, zombie.Shared.View!.ViewId, killer);
        if (Engine.Random.Value < tuning.DropChance) PutPickup(Engine.Random.Value < 0.5f, zombie.Transform.Position, -1);
    }

    [RemoteCallable]
    private void ZombieDown(int id, int killer, RemoteCallInfo info)
    {
        if (!FromRunner(info, nameof(ZombieDown))) return;
        if (Network.FindView(id)?.GetComponent<SharedZombie>() is not { IsDead: false } z) return;
        run.CountKill(killer);
        z.Fell();
    }

    /// <summary>A blow of a zombie this game runs reached <paramref name="soldier"/>: it hurts him on his own game.</summary>
    public void Blow(CoopZombie zombie, MovementStateManager soldier)
    {
        if (soldier.GetComponent<CoopSoldier>() is not { IsDown: false } coop) return;
        if (soldier.IsMine) soldier.InflictDamage(zombie.zombieDamage, 0, null);
        else coop.View!.RPC(nameof(CoopSoldier.ZombieBlow), RemoteTarget.Others, zombie.zombieDamage);
    }

    // ---- Pickups ----

    private void Restock()
    {
        for (int i = 0; i < supplyPlaces.Length; i++)
            if (!pickups.Values.Any(p => p.place == i)) PutPickup(i < supplyIsHealth.Length && supplyIsHealth[i], supplyPlaces[i], i);
    }

    private void PutPickup(bool health, Vector3 at, int place)
    {
        int id = nextPickup++;
        var p = Place(id, health, at, place);
        if (place < 0) p.expiresAt = Engine.Time.GameTime + dropSeconds;
        View!.RPC(nameof(PickupPut), RemoteTarget.Others, id, health, at, place);
    }

    private CoopPickup Place(int id, bool health, Vector3 at, int place)
    {
        var obj = Engine.Instantiate(health ? healthPickup : ammoPickup, at, Quaternion.Identity);
        var p = obj.GetComponent<CoopPickup>() ?? obj.AddComponent(new CoopPickup());
        p.horde = this;
        p.id = id;
        p.isHealth = health;
        p.place = place;
        pickups[id] = p;
        return p;
    }

    [RemoteCallable]
    private void PickupPut(int id, bool health, Vector3 at, int place, RemoteCallInfo info)
    {
        if (!FromRunner(info, nameof(PickupPut)) || pickups.ContainsKey(id)) return;
        Place(id, health, at, place);
        nextPickup = Math.Max(nextPickup, id + 1);
    }

    /// <summary>This game's soldier stands on pickup <paramref name="id"/>: the horde's game decides who has it.</summary>
    public void AskForPickup(int id)
    {
        if (IsRunning) Grant(id, Network.Client.LocalPlayer.ActorNumber);
        else View!.RPC(nameof(TakePickup), RemoteTarget.Others, id);
    }

    [RemoteCallable]
    private void TakePickup(int id, RemoteCallInfo info)
    {
        if (IsRunning) Grant(id, info.SenderActor);
    }

    private void Grant(int id, int actor)
    {
        if (!pickups.ContainsKey(id)) return;
        View!.RPC(nameof(PickupTaken), RemoteTarget.All, id, actor);
    }

    [RemoteCallable]
    private void PickupTaken(int id, int actor, RemoteCallInfo info)
    {
        if (!FromRunner(info, nameof(PickupTaken)) || !pickups.Remove(id, out var p)) return;
        if (Component.IsAlive(p)) p.SceneObject.Destroy();
        if (actor != 0 && actor == Network.Client.LocalPlayer.ActorNumber) OwnSoldier()?.Take(p.isHealth);
    }

    private void ExpirePickups()
    {
        double now = Engine.Time.GameTime;
        foreach (var p in pickups.Values)
            if (p.expiresAt <= now)
            {
                View!.RPC(nameof(PickupTaken), RemoteTarget.All, p.id, 0);
                return;
            }
    }

    // ---- The run's end and late joiners ----

    /// <summary>The run is over: every game shows the same score, the one the horde's game counted.</summary>
    public void EndRun(PropertyTable kills, PropertyTable names) =>
        View!.RPC(nameof(RunOver), RemoteTarget.All, waves.WavesCleared, (float)(Engine.Time.GameTime - run.StartedAt), kills, names);

    [RemoteCallable]
    private void RunOver(int wavesCleared, float seconds, PropertyTable kills, PropertyTable names, RemoteCallInfo info)
    {
        if (FromRunner(info, nameof(RunOver))) run.Finish(wavesCleared, seconds, kills, names);
    }

    /// <summary>A player came into the room: the horde's game tells the room every zombie and pickup there is (those who have them already pass over them).</summary>
    protected override void OnPlayerEntered(NetPlayer player)
    {
        if (!IsRunning) return;
        foreach (var z in Zombies())
            if (!z.Shared.IsDead && !z.IsDying) SendRisen(z, z.currentHealth);
        foreach (var p in pickups.Values) View!.RPC(nameof(PickupPut), RemoteTarget.Others, p.id, p.isHealth, p.Transform.Position, p.place);
    }

    protected override void OnStreamState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            var s = waves.State;
            stream.Write(s.Wave);
            stream.Write(s.WavesCleared);
            stream.Write(s.Kills);
            stream.Write(s.ToSpawn);
            stream.Write(s.UntilSpawn);
            stream.Write(s.UntilHunt);
            stream.Write(s.InBreak);
            stream.Write(s.BreakLeft);
            stream.Write(s.Left);
            stream.Write(nextZombie);
            stream.Write(nextPickup);
            stream.Write((float)(Engine.Time.GameTime - run.StartedAt));
            return;
        }
        waves.State = new WaveState(ReadInt(stream), ReadInt(stream), ReadInt(stream), ReadInt(stream), stream.ReadFloat(), stream.ReadFloat(), stream.ReadBool(), stream.ReadFloat(), ReadInt(stream));
        nextZombie = ReadInt(stream);
        nextPickup = Math.Max(nextPickup, ReadInt(stream));
        run.StartedAt = Engine.Time.GameTime - stream.ReadFloat();
    }

    private static int ReadInt(NetworkStream stream) => stream.Read() is int i ? i : 0;

    /// <summary>Whether a call only the horde's game may make came from it; a refusal is logged.</summary>
    private bool FromRunner(RemoteCallInfo info, string call)
    {
        if (info.IsLocal || info.SenderActor == CoopRoom.HostActor(Network.Client)) return true;
        Engine.Log.Error($"\"{call}\" refused: sent by actor {info.SenderActor}, but actor {CoopRoom.HostActor(Network.Client)} runs the horde.");
        return false;
    }
}
