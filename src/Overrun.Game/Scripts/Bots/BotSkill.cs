namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// A difficulty's numbers. The aim strays by an angle, so a bot misses more the farther its
/// target is, and more again the faster the target moves across its view.
/// </summary>
public sealed record BotSkill(float MinReaction, float MaxReaction, float TurnRate, float SpreadDegrees, float SpreadPerSpeed)
{
    public static BotSkill For(BotDifficulty difficulty) => difficulty switch
    {
        BotDifficulty.Easy => new(0.45f, 0.7f, 6f, 1.8f, 0.5f),
        BotDifficulty.Hard => new(0.18f, 0.3f, 14f, 0.5f, 0.15f),
        _ => new(0.25f, 0.4f, 10f, 0.9f, 0.3f),
    };

    /// <summary>Degrees the aim strays at a target that moves across the view at <paramref name="speed"/> metres a second.</summary>
    public float Spread(float speed) => SpreadDegrees + SpreadPerSpeed * speed;
}
