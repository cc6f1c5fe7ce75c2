namespace Overrun.Engine.Core;

/// <summary>Yielded by a routine to pause it for a span of game time. Reusable: cache one per routine to avoid garbage.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
