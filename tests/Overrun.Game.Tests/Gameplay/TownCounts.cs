using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>How many zombies rise in the town at the difficulty a new player starts on.</summary>
internal static class TownCounts
{
    public static int Zombies => DifficultyTuning.Normal.ZombiesPerSpawnPoint * TownLayout.ZombieSpawns.Length;

    public static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
