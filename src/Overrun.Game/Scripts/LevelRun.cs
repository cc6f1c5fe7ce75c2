using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Game.Scripts.AimStates;
using Overrun.Game.Scripts.MovementStates;
using Overrun.Game.Scripts.Save;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Scripts;

/// <summary>
/// One run of the town: counts the kills and the time survived (paused time does not count), puts
/// a continued run's soldier back as he was saved, and saves the run or throws it away at its end.
/// A survival run counts its kills by the waves and is never saved: it is played to the end.
/// </summary>
public class LevelRun : Component
{
    public MovementStateManager player = null!;
    public AimStateManager aim = null!;
    public Rifle rifle = null!;
    /// <summary>The town's count of standing zombies; null in survival.</summary>
    public ZombieCounter? counter;
    /// <summary>The waves of a survival run; null in the town.</summary>
    public WaveSpawner? waves;
    public GameMode mode = GameMode.Town;
    public Difficulty difficulty = Difficulty.Normal;
    /// <summary>The saved run this one continues, or null for a new run.</summary>
    public SavedRun? continued;
    public float secondsSurvived;

    private int killsBefore;

    /// <summary>Zombies killed in this run, including those of the run it continues.</summary>
    public int Kills => waves is not null ? waves.Kills
        : counter is null ? killsBefore : killsBefore + Math.Max(0, counter.MostStanding - Math.Max(0, counter.Standing));

    /// <summary>Whether the town has been cleared (never in survival).</summary>
    public bool IsWon => waves is null && counter is { IsClear: true };

    /// <summary>Shots that hit a zombie, per shot fired.</summary>
    public float Accuracy => RunScore.Accuracy(rifle.ShotsFired, rifle.ZombieHits);

    /// <summary>The run's score as it stands.</summary>
    public int Score => waves is not null
        ? RunScore.Survival(waves.WavesCleared, Kills, secondsSurvived, Accuracy)
        : RunScore.Town(IsWon, Kills, secondsSurvived, Accuracy, player.currentHealth);

    protected override void OnStart()
    {
        PrepareLines();
        if (continued is not { } saved) return;
        killsBefore = saved.Kills;
        secondsSurvived = saved.SecondsSurvived;
        rifle.currentBullets = saved.Player.Magazine;
        rifle.magazines = saved.Player.Reserve;
        rifle.textCurrentBullets.Text = NumberText.Integer(rifle.currentBullets);
        rifle.textMagazines.Text = NumberText.Integer(rifle.magazines);
        player.textHealth.Text = NumberText.General(player.currentHealth);
    }

    protected override void OnUpdate() => secondsSurvived += Engine.Time.DeltaTime;

    /// <summary>
    /// Builds, while the level loads, the log lines the soldier's name goes into: a zombie's sight
    /// of him and his entry into a pickup. Each zombie prepares its own lines as it starts.
    /// </summary>
    private void PrepareLines()
    {
        string name = player.SceneObject.Name;
        Zombie.PrepareLines(name);
        AmmoPickup.PrepareLines(name, isPlayer: true);
    }

    /// <summary>The run as it stands: the soldier and every zombie that still stands.</summary>
    public SavedRun Capture()
    {
        counter?.Recount();
        var p = player.Transform.Position;
        var run = new SavedRun
        {
            Player = new SavedPlayer
            {
                Position = [p.X, p.Y, p.Z],
                Yaw = aim.xAxis,
                Pitch = aim.yAxis,
                Health = player.currentHealth,
                Magazine = rifle.currentBullets,
                Reserve = rifle.magazines,
            },
            Kills = Kills,
            SecondsSurvived = secondsSurvived,
        };
        var roots = Engine.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Zombie>() is not { IsDying: false } z || !z.IsStarted) continue;
            var at = z.Transform.Position;
            var forward = z.Transform.Forward;
            run.Zombies.Add(new SavedZombie
            {
                Kind = z.SceneObject.Name,
                Position = [at.X, at.Y, at.Z],
                Yaw = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg,
                Health = z.currentHealth,
            });
        }
        return run;
    }

    /// <summary>Keeps the run for Continue. A run already lost or won is over: nothing is kept then.</summary>
    public void Save()
    {
        if (waves is not null) return;
        var file = RunSaveFile.For(Engine);
        if (player.currentHealth <= 0 || IsWon) { file.Delete(); return; }
        if (file.Save(Capture())) Engine.Log.Info("Run saved to " + file.FilePath);
    }

    /// <summary>The run is over (the soldier died or the town is clear): Continue no longer offers it.</summary>
    public void Discard()
    {
        if (waves is null) RunSaveFile.For(Engine).Delete();
    }

    /// <summary>Where a saved zombie stands again.</summary>
    public static (Vector3 Position, Quaternion Rotation) PlaceOf(SavedZombie z) =>
        (new Vector3(z.Position[0], z.Position[1], z.Position[2]), Rotations.FromEuler(0, z.Yaw, 0));
}
