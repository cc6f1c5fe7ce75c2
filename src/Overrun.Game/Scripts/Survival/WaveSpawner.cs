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
/// and what is left of it, or the countdown to the next.
/// </summary>
public class WaveSpawner : Component
{
    public SceneObject[] spawnPoints = [];
    public Template[] zombies = [];
    public DifficultyTuning tuning = DifficultyTuning.Normal;
    /// <summary>Rounds a risen zombie's health as the level wants it (to whole hits); null leaves it.</summary>
    public Func<float, float>? healthInHits;
    /// <summary>The soldier the waves hunt.</summary>
    public Transform player = null!;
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
    private (bool, int, int) shown = (false, -1, -1);

    /// <summary>The wave now fought or last fought; 0 before the first.</summary>
    public int Wave { get; private set; }

    public int WavesCleared { get; private set; }

    /// <summary>Zombies of the waves killed so far.</summary>
    public int Kills { get; private set; }

    /// <summary>Zombies of the current wave still standing or still to rise.</summary>
    public int Left => alive.Count + toSpawn;

    public bool InBreak { get; private set; } = true;

    public float BreakLeft { get; private set; }

    protected override void OnStart() => BreakLeft = firstBreakSeconds;

    protected override void OnUpdate()
    {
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
        var zombie = Engine.Instantiate(template, at, point.Transform.Rotation).GetComponent<Zombie>();
        toSpawn--;
        if (zombie is null) return;
        float toughness = 1 + toughnessPerWave * (Wave - 1);
        float pace = MathF.Min(maxPace, 1 + pacePerWave * (Wave - 1));
        tuning.Apply(zombie, toughness, pace);
        if (healthInHits is not null) zombie.maxHealth = healthInHits(zombie.maxHealth);
        zombie.Alert(player.Position);
        alive.Add(zombie);
    }

    private SceneObject? PickSpawnPoint()
    {
        var far = spawnPoints.Where(p => SceneObject.IsAlive(p) && Vector3.Distance(p.Transform.Position, player.Position) >= keepAway).ToList();
        var from = far.Count > 0 ? far : spawnPoints.Where(SceneObject.IsAlive).ToList();
        return from.Count == 0 ? null : from[Engine.Random.Range(0, from.Count)];
    }

    private void Hunt(float dt)
    {
        untilHunt -= dt;
        if (untilHunt > 0) return;
        untilHunt = huntInterval;
        foreach (var z in alive) z.Alert(player.Position);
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
