namespace Overrun.Game.Scripts.Bots;

/// <summary>How well a bot plays: how quickly it reacts, how fast it turns and how far its aim strays.</summary>
public enum BotDifficulty
{
    Easy,
    Normal,
    Hard,
}
