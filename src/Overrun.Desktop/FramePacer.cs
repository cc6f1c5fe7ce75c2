namespace Overrun.Desktop;

/// <summary>
/// Keeps a headless run's frames to real time while it is paced: after each frame it waits until
/// the frame's share of real time has passed. A run that falls behind catches up by running its
/// frames back to back, but never by more than <see cref="MaxLagSeconds"/>: after a longer stall it
/// starts counting again from now rather than racing through the backlog.
/// </summary>
internal sealed class FramePacer
{
    public const double MaxLagSeconds = 0.25;

    private readonly Func<double> now;
    private readonly Action<double> sleep;
    private double? due;

    /// <param name="now">Real seconds from any fixed start.</param>
    /// <param name="sleep">Blocks for the given real seconds.</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        this.now = now;
        this.sleep = sleep;
    }

    /// <summary>Call after each frame of <paramref name="frameSeconds"/>; unpaced frames run at once and start the count anew.</summary>
    public void FrameDone(bool paced, double frameSeconds)
    {
        if (!paced)
        {
            due = null;
            return;
        }
        double t = now();
        double next = (due ?? t) + frameSeconds;
        if (t - next > MaxLagSeconds) next = t;
        due = next;
        if (next > t) sleep(next - t);
    }
}
