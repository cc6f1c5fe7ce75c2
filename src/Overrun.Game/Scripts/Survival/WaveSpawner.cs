using System.Globalization;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Scripts.Survival;

/// <summary>
/// Survival: waves of zombies that never end. After a short break with a countdown each wave rises
/// at the spawn points away from the soldier, a few at a time, and hunts him down; each wave is
/// larger than the last and its zombies tougher and faster. When the last of a wave falls, a break
/// begins and every supply point puts out its pickup at once. The HUD's top line shows the wave
/// and what is left of it, or the countdown to the next. Online one game of the room runs the waves
/// (<see cref="simulating"/>); the others show the state it sends (<see cref="State"/>), and any of
/// them can take over from that state with the zombies it already has (<see cref="Adopt"/>).
/// </summary>
public class WaveSpawner : Component
{
    public SceneObject[] spawnPoints = [];
    public Template[] zombies = [];
    public DifficultyTuning tuning = DifficultyTuning.Normal;
    /// <summary>Rounds a risen zombie's health as the level wants it (to whole hits); null leaves it.</summary>
    public Func<float, float>? healthInHits;
    /// <summary>The soldier the waves hunt, when there is one.</summary>
    public Transform? player;
    /// <summary>Where the soldier nearest a point stands, when several are hunted; null when none stands. Without it the waves hunt <see cref="player"/>.</summary>
    public Func<Vector3, Vector3?>? nearestSoldier;
    /// <summary>Makes a zombie from a template at a place; the engine's instantiation when null.</summary>
    public Func<Template, Vector3, Quaternion, SceneObject>? instantiate;
    /// <summary>Whether this game runs the waves; when not, it only shows <see cref="State"/>.</summary>
    public bool simulating = true;
    public Label label = null!;
    public SupplyPoint[] supply = [];
    public float firstBreakSeconds = 5;
    public float breakSeconds = 15;
    /// <summary>Zombies in the first wave and how many more each wave brings, at Normal (other difficulties scale them).</summary>
    public int firstWaveSize = 6;
    public int growth = 3;
    /// <summary>Extra health and speed of each wave over the one before, as shares of the first wave's.</summary>
    public float toughnessPerWave = 0.1f;
    public float pacePerWave = 0.04f;
    public float maxPace = 1.4f;
    public float spawnInterval = 0.7f;
    /// <summary>Spawn points nearer the soldier than this are passed over while others are free.</summary>
    public float keepAway = 18;
    /// <summary>How often the standing zombies are told again where the soldier is.</summary>
    public float huntInterval = 3;

    private readonly List<Zombie> alive = new();
    private int toSpawn;
    private float untilSpawn, untilHunt;
    private int shownLeft;
    private (bool, int, int) shown = (false, -1, -1);

    /// <summary>A zombie of a wave has risen, with its wave's toughness applied.</summary>
    public event Action<Zombie>? Risen;

    /// <summary>A wave's last zombie fell: the break begins.</summary>
    public event Action? WaveCleared;

    /// <summary>The wave now fought or last fought; 0 before the first.</summary>
    public int Wave { get; private set; }

    public int WavesCleared { get; private set; }

    /// <summary>Zombies of the waves killed so far.</summary>
    public int Kills { get; private set; }

    /// <summary>Zombies of the current wave still standing or still to rise.</summary>
    public int Left => simulating ? alive.Count + toSpawn : shownLeft;

    /// <summary>Everything the waves need to go on where they are, as the game running them sends it to the others.</summary>
    public WaveState State
    {
        get => new(Wave, WavesCleared, Kills, toSpawn, untilSpawn, untilHunt, InBreak, BreakLeft, Left);
        set
        {
            (Wave, WavesCleared, Kills, toSpawn, untilSpawn, untilHunt, InBreak, BreakLeft, shownLeft) =
                (value.Wave, value.WavesCleared, value.Kills, value.ToSpawn, value.UntilSpawn, value.UntilHunt, value.InBreak, value.BreakLeft, value.Left);
            Show();
        }
    }

    /// <summary>Takes over the standing zombies of the wave, as a game that begins to run waves another game ran.</summary>
    public void Adopt(IEnumerable<Zombie> standing)
    {
        alive.Clear();
        alive.AddRange(standing.Where(z => Component.IsAlive(z) && !z.IsDying));
    }

    public bool InBreak { get; private set; } = true;

    public float BreakLeft { get; private set; }

    protected override void OnStart() => BreakLeft = firstBreakSeconds;

    protected override void OnUpdate()
    {
        if (!simulating)
        {
            Show();
            return;
        }
        float dt = Engine.Time.DeltaTime;
        CountTheFallen();
        if (InBreak)
        {
            BreakLeft -= dt;
            if (BreakLeft <= 0) StartWave();
        }
        else
        {
            Rise(dt);
            Hunt(dt);
            if (toSpawn == 0 && alive.Count == 0) EndWave();
        }
        Show();
    }

    /// <summary>How many zombies wave <paramref name="wave"/> (from 1) brings at this difficulty.</summary>
    public int SizeOf(int wave) =>
        Math.Max(1, (int)MathF.Round((firstWaveSize + growth * (wave - 1)) * tuning.ZombiesPerSpawnPoint / (float)ZombieSpawner.ZombiesPerSpawnPoint));

    private void StartWave()
    {
        Wave++;
        InBreak = false;
        toSpawn = SizeOf(Wave);
        untilSpawn = 0;
        untilHunt = huntInterval;
    }

    private void EndWave()
    {
        WavesCleared++;
        InBreak = true;
        BreakLeft = breakSeconds;
        foreach (var point in supply) if (Component.IsAlive(point)) point.Restock();
        WaveCleared?.Invoke();
    }

    private void CountTheFallen()
    {
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            var z = alive[i];
            if (Component.IsAlive(z) && !z.IsDying) continue;
            alive.RemoveAt(i);
            Kills++;
        }
    }

    private void Rise(float dt)
    {
        untilSpawn -= dt;
        if (toSpawn == 0 || untilSpawn > 0 || zombies.Length == 0) return;
        untilSpawn = spawnInterval;
        if (PickSpawnPoint() is not { } point) return;
        var template = zombies[Engine.Random.Range(0, Math.Min(3, zombies.Length))];
        // Side by side at the spawn point, not all on one spot.
        var spread = Engine.Random.InsideUnitCircle() * 2f;
        var at = point.Transform.Position + new Vector3(spread.X, 0, spread.Y);
        var made = instantiate is null ? Engine.Instantiate(template, at, point.Transform.Rotation) : instantiate(template, at, point.Transform.Rotation);
        var zombie = made.GetComponent<Zombie>();
        toSpawn--;
        if (zombie is null) return;
        float toughness = 1 + toughnessPerWave * (Wave - 1);
        float pace = MathF.Min(maxPace, 1 + pacePerWave * (Wave - 1));
        tuning.Apply(zombie, toughness, pace);
        if (healthInHits is not null) zombie.maxHealth = healthInHits(zombie.maxHealth);
        if (Hunted(at) is { } hunted) zombie.Alert(hunted);
        alive.Add(zombie);
        Risen?.Invoke(zombie);
    }

    /// <summary>The soldier a zombie at <paramref name="from"/> goes after; null when none stands.</summary>
    private Vector3? Hunted(Vector3 from) => nearestSoldier is not null ? nearestSoldier(from) : player?.Position;

    private SceneObject? PickSpawnPoint()
    {
        var far = spawnPoints.Where(p => SceneObject.IsAlive(p) && (Hunted(p.Transform.Position) is not { } near || Vector3.Distance(p.Transform.Position, near) >= keepAway)).ToList();
        var from = far.Count > 0 ? far : spawnPoints.Where(SceneObject.IsAlive).ToList();
        return from.Count == 0 ? null : from[Engine.Random.Range(0, from.Count)];
    }

    private void Hunt(float dt)
    {
        untilHunt -= dt;
        if (untilHunt > 0) return;
        untilHunt = huntInterval;
        foreach (var z in alive)
            if (Hunted(z.Transform.Position) is { } hunted) z.Alert(hunted);
    }

    private void Show()
    {
        int count = InBreak ? (int)MathF.Ceiling(MathF.Max(0, BreakLeft)) : Left;
        if (shown == (InBreak, Wave, count)) return;
        shown = (InBreak, Wave, count);
        label.Text = InBreak
            ? (Wave == 0 ? "FIRST WAVE IN " : $"WAVE {Wave.ToString(CultureInfo.InvariantCulture)} CLEARED   NEXT IN ") + count.ToString(CultureInfo.InvariantCulture)
            : $"WAVE {Wave.ToString(CultureInfo.InvariantCulture)}   ZOMBIES LEFT {Left.ToString(CultureInfo.InvariantCulture)}";
    }
}
