namespace Overrun.Game.Scripts.Save;

/// <summary>A run of the town as it stood when the player left it for the menu.</summary>
public sealed class SavedRun
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;
    public SavedPlayer Player { get; set; } = new();
    public List<SavedZombie> Zombies { get; set; } = new();
    public int Kills { get; set; }
    public float SecondsSurvived { get; set; }

    /// <summary>Why the run cannot be played on, or null when it can: every number finite and in its range.</summary>
    public string? Problem()
    {
        if (Version != CurrentVersion) return $"it was written by another version ({Version})";
        if (Player is null || Zombies is null) return "parts of it are missing";
        if (!Player.IsValid()) return "the soldier's values are out of range";
        if (Kills < 0 || !float.IsFinite(SecondsSurvived) || SecondsSurvived < 0) return "the run's figures are out of range";
        foreach (var z in Zombies)
            if (z is null || !z.IsValid()) return "a zombie's values are out of range";
        return null;
    }
}
