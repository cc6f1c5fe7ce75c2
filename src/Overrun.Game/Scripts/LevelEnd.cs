using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.HighScores;
using Overrun.Game.Scripts.MovementStates;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Scripts;

/// <summary>
/// The end of a run of the town. When the soldier's health reaches 0, or the last zombie falls, the
/// game stops a moment later and a panel says so with the run's kills, time survived, waves,
/// accuracy and score, enters the score in the high scores of its mode and difficulty ("New best!"
/// when it tops them) and shows that table, offering Retry (a new run) and the main menu. The run's
/// save is thrown away: it is over.
/// </summary>
public class LevelEnd : Component
{
    public MovementStateManager player = null!;
    public LevelRun run = null!;
    public PauseMenu pauseMenu = null!;
    public SceneObject overlay = null!;
    /// <summary>The HUD, put away under the panel: its hints and counters would show through.</summary>
    public SceneObject? hud;
    public Label heading = null!;
    public Color deathColor = Color.White;
    public Color victoryColor = Color.White;
    public Label kills = null!;
    public Label timeSurvived = null!;
    public Label waves = null!;
    public Label accuracy = null!;
    public Label score = null!;
    public SceneObject newBest = null!;
    public HighScoreTableView table = null!;
    public Label tableHeading = null!;
    public Button retryButton = null!;
    public Button menuButton = null!;
    /// <summary>Components that read the player's input; they are switched off when the run ends.</summary>
    public Component[] stoppedComponents = [];
    /// <summary>Seconds between the end and the panel, to see the soldier fall or the last zombie drop.</summary>
    public float delay = 1.5f;
    public string retryScene = "Level";
    public string menuScene = "MainMenu";
    public bool isOver;

    public const string DeathHeading = "You died";
    public const string VictoryHeading = "The town is clear";
    public const string PlayerNameKey = "PlayerName";

    /// <summary>Where this run's score went in its table (0 is the best), or −1 when it did not make it.</summary>
    public int Place { get; private set; } = -1;

    private string? pendingHeading;
    private float untilShown;

    protected override void OnStart()
    {
        retryButton.Clicked += () => Leave(retryScene);
        menuButton.Clicked += () => Leave(menuScene);
        overlay.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (isOver) return;
        if (pendingHeading is null)
        {
            if (player.currentHealth <= 0) pendingHeading = DeathHeading;
            else if (run.IsWon) pendingHeading = VictoryHeading;
            else return;
            untilShown = delay;
            run.Discard();
        }
        untilShown -= Engine.Time.DeltaTime;
        if (untilShown <= 0) Show(pendingHeading);
    }

    protected override void OnDestroy()
    {
        if (isOver) Engine.Time.TimeScale = 1;
    }

    private void Show(string title)
    {
        isOver = true;
        Engine.Time.TimeScale = 0;
        pauseMenu.Enabled = false;
        foreach (var c in stoppedComponents) if (Component.IsAlive(c)) c.Enabled = false;
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
        heading.Text = title;
        heading.Color = title == DeathHeading ? deathColor : victoryColor;
        kills.Text = NumberText.Integer(run.Kills);
        timeSurvived.Text = Clock(run.secondsSurvived);
        waves.Text = run.waves is { } w ? NumberText.Integer(w.WavesCleared) : "–";
        accuracy.Text = string.Create(CultureInfo.InvariantCulture, $"{run.Accuracy * 100:0} %");
        int points = run.Score;
        score.Text = points.ToString("N0", CultureInfo.InvariantCulture);
        var file = HighScoreFile.For(Engine);
        string name = Engine.Preferences.GetString(PlayerNameKey, "");
        var date = Engine.Platform.Today().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Place = file.Add(run.mode, run.difficulty, new HighScore(name, points, date));
        newBest.SetActive(Place == 0);
        tableHeading.Text = $"BEST SCORES · {(run.mode == GameMode.Survival ? "SURVIVAL" : "THE TOWN")} · {DifficultyTuning.Names[(int)run.difficulty].ToUpperInvariant()}";
        table.Show(file.Table(run.mode, run.difficulty), Place, file.Problem);
        hud?.SetActive(false);
        overlay.SetActive(true);
    }

    /// <summary>Leaves the finished run for <paramref name="scene"/>: Retry starts the same mode again.</summary>
    private void Leave(string scene)
    {
        Engine.Time.TimeScale = 1;
        Engine.Scenes.LoadScene(scene);
    }

    /// <summary>Minutes and seconds, "3:07"; an hour or more reads "1:02:07".</summary>
    public static string Clock(float seconds)
    {
        int total = (int)MathF.Floor(MathF.Max(0, seconds));
        int h = total / 3600, m = total / 60 % 60, s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }
}
