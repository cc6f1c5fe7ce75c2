namespace Overrun.Game.Scripts.Survival;

/// <summary>Where the waves stand: the wave, the waves cleared and the zombies killed, what is still to rise and when, the break, and the zombies left.</summary>
public readonly record struct WaveState(int Wave, int WavesCleared, int Kills, int ToSpawn, float UntilSpawn, float UntilHunt, bool InBreak, float BreakLeft, int Left);
