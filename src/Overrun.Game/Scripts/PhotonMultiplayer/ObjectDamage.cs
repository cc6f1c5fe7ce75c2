namespace MultiplayerPhoton;

/// <summary>Breakable scenery of the online match: the single-player one; a removal happens only on the client whose shot caused it.</summary>
public class ObjectDamage : Overrun.Game.Scripts.ObjectDamage;
