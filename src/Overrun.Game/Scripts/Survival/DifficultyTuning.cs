using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.Survival;

/// <summary>
/// What a difficulty changes: how many zombies rise at each spawn point of the town, their health,
/// blows and speed as shares of the kinds' own, the chance a dead one drops a pickup, and how soon
/// the supply laid out in the town comes back once it is taken or gone. <see cref="Summary"/> is
/// the one line the menus show under the choice.
/// </summary>
public sealed record DifficultyTuning(
    int ZombiesPerSpawnPoint,
    float Health,
    float Damage,
    float Speed,
    float DropChance,
    float SupplySeconds,
    string Summary)
{
    public const string PreferenceKey = "options.difficulty";

    public static readonly string[] Names = ["Easy", "Normal", "Hard"];

    public static readonly DifficultyTuning Easy = new(3, 0.75f, 0.6f, 0.85f, 0.35f, 20, "12 weaker, slower zombies; supply 20 s");
    public static readonly DifficultyTuning Normal = new(5, 1f, 0.9f, 1f, 0.25f, 30, "20 zombies, a little softer blows; supply 30 s");
    public static readonly DifficultyTuning Hard = new(5, 1.2f, 1.1f, 1.05f, 0.2f, 45, "20 tougher, faster, fiercer zombies; supply 45 s");

    public static DifficultyTuning For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The stored choice; Normal when none was made or the stored number is out of range.</summary>
    public static Difficulty Read(Preferences prefs)
    {
        int stored = prefs.GetInt(PreferenceKey, (int)Difficulty.Normal);
        return Enum.IsDefined((Difficulty)stored) ? (Difficulty)stored : Difficulty.Normal;
    }

    public static void Write(Preferences prefs, Difficulty difficulty) => prefs.SetInt(PreferenceKey, (int)difficulty);

    /// <summary>Makes a zombie of its kind as tough, hard-hitting, fast and generous as this difficulty says.</summary>
    public void Apply(Zombie zombie, float toughness = 1, float pace = 1)
    {
        zombie.maxHealth *= Health * toughness;
        // Whole points of damage: the health label reads 83, not 83.8.
        zombie.zombieDamage = MathF.Max(1, MathF.Round(zombie.zombieDamage * Damage, MidpointRounding.AwayFromZero));
        zombie.zombieSpeed *= Speed * pace;
        zombie.chaseSpeed *= Speed * pace;
        zombie.zombieAgent.Speed *= Speed * pace;
        zombie.dropChance = DropChance;
    }
}
