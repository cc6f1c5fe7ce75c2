namespace Overrun.Game.Scripts.Survival;

/// <summary>How hard the town plays; kept in the preferences and chosen on the play panel or in the options.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
