namespace Overrun.Game.Scripts.Survival;

/// <summary>The two ways to play the single-player town: clear it of its zombies, or outlast waves that never end.</summary>
public enum GameMode
{
    Town,
    Survival,
}
