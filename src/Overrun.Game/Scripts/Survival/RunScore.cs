namespace Overrun.Game.Scripts.Survival;

/// <summary>
/// The score of a finished run. Kills count most; in survival every wave outlasted adds a bonus and
/// every second a little; a cleared town adds a bonus, more the quicker it fell and the more health
/// was left. Accuracy (hits per shot) scales the whole from half (no hit) to full (every shot hit).
/// </summary>
public static class RunScore
{
    public const int PerKill = 100, PerWave = 1000, ClearBonus = 5000, PerHealthPoint = 20;

    /// <summary>Hits per shot from 0 to 1; 0 when nothing was fired.</summary>
    public static float Accuracy(int shots, int hits) => shots <= 0 ? 0 : Math.Clamp((float)hits / shots, 0, 1);

    public static int Survival(int wavesCleared, int kills, float seconds, float accuracy) =>
        Scaled(kills * PerKill + wavesCleared * PerWave + (int)MathF.Max(0, seconds), accuracy);

    public static int Town(bool cleared, int kills, float seconds, float accuracy, float healthLeft)
    {
        int points = kills * PerKill;
        if (cleared) points += ClearBonus + (int)MathF.Max(0, healthLeft) * PerHealthPoint + (int)MathF.Max(0, 600 - seconds) * 5;
        return Scaled(points, accuracy);
    }

    private static int Scaled(int points, float accuracy) => (int)MathF.Round(points * (0.5f + 0.5f * Math.Clamp(accuracy, 0, 1)));
}
