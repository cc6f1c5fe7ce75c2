namespace MultiplayerPhoton;

/// <summary>The zombie spawner of the online match: the single-player one, filling each client's own copy of the level.</summary>
public class ZombieSpawner : Overrun.Game.Scripts.ZombieSpawner;
