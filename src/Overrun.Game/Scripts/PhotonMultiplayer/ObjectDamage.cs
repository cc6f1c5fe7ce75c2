namespace MultiplayerPhoton;

/// <summary>
/// Breakable scenery of the online match: the single-player one; a removal happens only on the
/// client whose shot caused it. The networked rifle breaks either kind, so the town's own crates
/// and barrels break in the match too.
/// </summary>
public class ObjectDamage : Overrun.Game.Scripts.ObjectDamage;
