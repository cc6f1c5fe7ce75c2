using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Scripts.HighScores;

/// <summary>The main menu's page of high scores: pick a mode and a difficulty, see its ten best.</summary>
public class HighScoresPage : Component
{
    public Dropdown mode = null!;
    public Dropdown difficulty = null!;
    public HighScoreTableView table = null!;

    public static readonly string[] ModeNames = ["The town", "Survival"];

    private HighScoreFile file = null!;

    protected override void OnStart()
    {
        file = HighScoreFile.For(Engine);
        mode.SetOptions(ModeNames);
        difficulty.SetOptions(DifficultyTuning.Names);
        difficulty.SetValueWithoutNotify((int)DifficultyTuning.Read(Engine.Preferences));
        mode.ValueChanged += _ => Show();
        difficulty.ValueChanged += _ => Show();
        Show();
    }

    /// <summary>Reads the table again and shows the chosen one (a run may have been played since the page was made).</summary>
    public void Show()
    {
        file = HighScoreFile.For(Engine);
        var m = (GameMode)Math.Clamp(mode.Value, 0, 1);
        var d = (Difficulty)Math.Clamp(difficulty.Value, 0, DifficultyTuning.Names.Length - 1);
        table.Show(file.Table(m, d), -1, file.Problem);
    }
}
