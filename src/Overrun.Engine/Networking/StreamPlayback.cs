using System.Numerics;

namespace Overrun.Engine.Networking;

/// <summary>
/// Plays a remote object's received states back on a clock of its own that runs a fixed number of
/// send intervals behind the newest state, so that there is nearly always a later state to
/// interpolate toward even when one is late or lost. The playback clock never steps backwards in
/// normal running: it runs up to 10 % fast or slow to hold its distance behind the states as they
/// arrive, and is set anew only when the states' times stay far from where it expects them (the
/// owner's clock stalled, or the stream stopped and came back from elsewhere). Past the newest
/// state it extrapolates along the last velocity for a bounded time, then holds.
/// Times are seconds of the owner's clock; local time only enters as frame durations.
/// </summary>
internal sealed class StreamPlayback
{
    /// <summary>States kept at most; older ones are passed over.</summary>
    public const int Capacity = 32;

    /// <summary>Most the playback clock speeds up or slows down to hold its distance.</summary>
    private const double MaxRateChange = 0.1;
    /// <summary>Rate change per second of distance error.</summary>
    private const double RateGain = 1.0;
    /// <summary>A state this far from where the clock expects it counts as off the timeline.</summary>
    private const double ResyncError = 0.3;
    /// <summary>This many such states in a row set the clock anew.</summary>
    private const int ResyncCount = 3;
    private const double Smoothing = 0.1;

    private readonly List<StreamState> states = new();
    private readonly Stack<StreamState> free = new();
    private double ahead;
    private double reachedTime = double.NegativeInfinity;
    private int offTimeline;
    private int olderInARow;

    public StreamPlayback(double sendInterval) => Interval = Math.Clamp(sendInterval, MinInterval, MaxInterval);

    private const double MinInterval = 1.0 / 120.0;
    private const double MaxInterval = 0.5;

    /// <summary>How many send intervals the playback runs behind the newest state.</summary>
    public double BufferIntervals { get; set; } = 2.0;

    /// <summary>Longest time past the newest state that the pose is carried on along its last velocity.</summary>
    public double MaxExtrapolation { get; set; } = 0.2;

    /// <summary>Two states farther apart than this are a jump (respawn, teleport): the pose is never eased between them.</summary>
    public float TeleportDistance { get; set; } = 5f;

    /// <summary>Called once for each state, in order, when the playback reaches it (or passes over it).</summary>
    public Action<StreamState>? Reached { get; set; }

    /// <summary>The owner's send interval as estimated from the states' times.</summary>
    public double Interval { get; private set; }

    /// <summary>How far behind the newest state the playback aims to run.</summary>
    public double Delay => BufferIntervals * Interval;

    public bool Started { get; private set; }

    /// <summary>The owner's time that the playback shows now.</summary>
    public double Time { get; private set; }

    /// <summary>Whether the pose is past the newest state (carried on or held).</summary>
    public bool Extrapolating { get; private set; }

    public int Count => states.Count;

    /// <summary>A state to fill and hand to <see cref="Add"/>, reused from those already played.</summary>
    public StreamState Rent(int floats, int bools, int triggers)
    {
        while (free.Count > 0)
        {
            var s = free.Pop();
            if (s.Fits(floats, bools, triggers)) return s;
        }
        return new StreamState(floats, bools, triggers);
    }

    /// <summary>
    /// Takes a received state. The first one starts the playback and counts as reached at once.
    /// A state not newer than the newest one is dropped (false).
    /// </summary>
    public bool Add(StreamState state)
    {
        if (!Started)
        {
            Started = true;
            Time = state.Time - Delay;
            ahead = Delay;
            states.Add(state);
            Reach(state);
            return true;
        }
        double gap = states.Count > 0 ? state.Time - states[^1].Time : double.PositiveInfinity;
        if (gap <= 0)
        {
            if (gap < -ResyncError && ++olderInARow >= ResyncCount)
            {
                // The owner's clock started over (a place taken back, a restarted owner): so does the playback.
                while (states.Count > 0) Drop();
                Started = false;
                reachedTime = double.NegativeInfinity;
                olderInARow = 0;
                return Add(state);
            }
            free.Push(state); // late, or a copy of one already here
            return false;
        }
        olderInARow = 0;
        if (states.Count > 0)
            Interval = Math.Clamp(Interval + (Math.Clamp(gap, Interval * 0.5, Interval * 2) - Interval) * Smoothing, MinInterval, MaxInterval);
        states.Add(state);
        while (states.Count > Capacity) Drop();

        double sample = state.Time - Time;
        if (Math.Abs(sample - Delay) > ResyncError)
        {
            if (++offTimeline >= ResyncCount) Resync(state.Time);
            return true;
        }
        offTimeline = 0;
        ahead += (sample - ahead) * Smoothing;
        return true;
    }

    /// <summary>Moves the playback clock on by a frame of <paramref name="deltaTime"/> local seconds.</summary>
    public void Advance(double deltaTime)
    {
        if (!Started || deltaTime <= 0) return;
        double rate = 1.0 + Math.Clamp((ahead - Delay) * RateGain, -MaxRateChange, MaxRateChange);
        Time += deltaTime * rate;
    }

    /// <summary>
    /// The pose at the playback time: between the two states around it, or carried on from the
    /// newest. <paramref name="from"/> is the latest state at or before that time (its discrete
    /// values hold), <paramref name="to"/> the next one and <paramref name="t"/> the fraction
    /// between them (0 when there is none). False before the first state.
    /// </summary>
    public bool Sample(out StreamState from, out StreamState? to, out float t, out Vector3 position, out Vector3 childPosition)
    {
        from = null!;
        to = null;
        t = 0f;
        position = childPosition = default;
        if (states.Count == 0) return false;

        int at = -1;
        while (at + 1 < states.Count && states[at + 1].Time <= Time) at++;
        for (int i = 0; i <= at; i++) Reach(states[i]);
        // Keep one state before the current one, for the velocity past the newest.
        while (at > 1) { Drop(); at--; }

        Extrapolating = false;
        if (at < 0)
        {
            from = states[0];
            position = from.Position;
            childPosition = from.ChildPosition;
            return true;
        }
        from = states[at];
        if (at + 1 < states.Count)
        {
            var next = states[at + 1];
            if (Vector3.Distance(from.Position, next.Position) > TeleportDistance)
            {
                position = from.Position;
                childPosition = from.ChildPosition;
                return true;
            }
            to = next;
            t = (float)((Time - from.Time) / (next.Time - from.Time));
            position = Vector3.Lerp(from.Position, next.Position, t);
            childPosition = Vector3.Lerp(from.ChildPosition, next.ChildPosition, t);
            return true;
        }

        Extrapolating = true;
        position = from.Position;
        childPosition = from.ChildPosition;
        if (at == 1)
        {
            var before = states[0];
            double span = from.Time - before.Time;
            double past = Math.Min(Time - from.Time, MaxExtrapolation);
            if (span > 0 && Vector3.Distance(before.Position, from.Position) <= TeleportDistance)
                position = from.Position + (from.Position - before.Position) * (float)(past / span);
        }
        return true;
    }

    private void Resync(double newest)
    {
        Time = newest - Delay;
        ahead = Delay;
        offTimeline = 0;
    }

    private void Reach(StreamState state)
    {
        if (state.Time <= reachedTime) return;
        reachedTime = state.Time;
        Reached?.Invoke(state);
    }

    private void Drop()
    {
        var oldest = states[0];
        Reach(oldest);
        states.RemoveAt(0);
        free.Push(oldest);
    }
}
