namespace Overrun.Game.Scripts.Bots;

/// <summary>Who a bot is and which match it plays: its name, its team (0 for A, 1 for B), the room to join or create, and the kill limit of a room it creates.</summary>
public sealed record BotSettings(string Name, int Team, string Room, int Kills = 20)
{
    /// <summary>Whether the bot's game quits once its match is over and it is back in the lobby.</summary>
    public bool QuitAfterMatch { get; init; }

    public BotDifficulty Difficulty { get; init; } = BotDifficulty.Normal;

    /// <summary>Whether a room the bot creates is a co-op room, and at which difficulty.</summary>
    public bool Coop { get; init; }

    public Survival.Difficulty RoomDifficulty { get; init; } = Survival.Difficulty.Normal;
}
