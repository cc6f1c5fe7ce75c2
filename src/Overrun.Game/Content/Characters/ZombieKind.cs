namespace Overrun.Game.Content.Characters;

public enum ZombieKind
{
    /// <summary>Lean and tall, pale green, arms held out in front, a slow dragging walk.</summary>
    Walker,
    /// <summary>Broad and heavy, grey-green with bare arms, slow, smashes with both fists.</summary>
    Brute,
    /// <summary>Thin and hunched low, grey, long arms, quick on its feet and quick to claw.</summary>
    Runner,
}
