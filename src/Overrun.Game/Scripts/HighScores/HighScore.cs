namespace Overrun.Game.Scripts.HighScores;

/// <summary>One line of a high-score table: who, how many points, and the day (yyyy-MM-dd).</summary>
public sealed record HighScore(string Name, int Score, string Date);
