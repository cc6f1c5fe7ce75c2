using System.Collections;

namespace Overrun.Engine.Core;

/// <summary>A running routine of a component; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }

    internal double ResumeAt { get; set; } = double.NegativeInfinity;

    /// <summary>The frame of the last step; a routine steps at most once per frame.</summary>
    internal long SteppedFrame { get; set; } = -1;

    public void Stop() => IsRunning = false;
}
