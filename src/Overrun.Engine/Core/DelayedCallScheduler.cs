/*
 * Keeps delayed calls in one array, in the order they were scheduled, and runs those whose game
 * time has come once a frame. Schedule resolves the method name to a delegate and appends an
 * entry; Cancel only marks entries, so indexes hold while a running call cancels others. RunDue
 * ends by letting Compact drop the marked entries.
 */
namespace Overrun.Engine.Core;

/// <summary>
/// Pending delayed calls by method name, run on game time after the frame updates. A call made
/// before that point with a delay of 0 runs in the same frame; one made while the calls run waits
/// for the next frame. A repeating call runs at most once per frame.
/// </summary>
public sealed class DelayedCallScheduler
{
    private struct Entry
    {
        public Component Target;
        public string Name;
        public Action<Component>? Method;
        public double Due;
        public float Period; // negative: run once
        public bool Cancelled;
    }

    private readonly GameEngine engine;
    private Entry[] entries = new Entry[64];
    private int count;
    private bool hasCancelled;

    internal DelayedCallScheduler(GameEngine engine) => this.engine = engine;

    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (!entries[i].Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Component target, string methodName, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        // RunDestroy sets this flag before it cancels the component's calls, so a call scheduled
        // from OnDestroy is ignored here.
        if (target.IsDestroyed) return;
        var method = MethodCache.Find(target.GetType(), methodName);
        if (method is null)
        {
            engine.Log.Error($"{target.GetType().Name} on '{target.SceneObject.Name}' has no method named \"{methodName}\" to call later.");
            return;
        }
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        // A negative or NaN delay counts as 0, which makes the call due at the current game time.
        entries[count++] = new Entry
        {
            Target = target,
            Name = methodName,
            Method = method,
            Due = engine.Time.GameTime + Math.Max(0f, float.IsNaN(delay) ? 0f : delay),
            Period = period,
        };
    }

    internal void Cancel(Component target, string? methodName)
    {
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.Cancelled && e.Target == target && (methodName is null || e.Name == methodName))
            {
                e.Cancelled = true;
                hasCancelled = true;
            }
        }
    }

    internal bool IsPending(Component target, string methodName)
    {
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.Cancelled && e.Target == target && e.Name == methodName) return true;
        }
        return false;
    }

    internal void CancelAll()
    {
        // Clearing the used slots also releases their references to components and delegates.
        Array.Clear(entries, 0, count);
        count = 0;
        hasCancelled = false;
    }

    internal void RunDue()
    {
        double now = engine.Time.GameTime;
        int n = count; // calls scheduled while running wait for a later frame
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.Cancelled || e.Due > now) continue;
            // Target and method are copied, and the entry is updated, before the call: the called
            // method may schedule another, and the resize would leave this ref pointing into the
            // old array.
            var target = e.Target;
            var method = e.Method!;
            // A repeat counts from its due time, not from now, so it does not drift: due 2.0 with
            // period 0.5, run at 2.1, is next due at 2.5. Run at 3.2 instead, it is due just after
            // 3.2, so missed periods are dropped.
            if (e.Period < 0f) { e.Cancelled = true; hasCancelled = true; }
            else e.Due = Math.Max(e.Due + e.Period, now + 1e-9);
            if (target.IsDestroyed) continue;
            try { method(target); }
            catch (Exception ex) { engine.ReportException(target, ex); }
        }
        if (hasCancelled) Compact();
    }

    private void Compact()
    {
        // Surviving entries slide down in order, so calls due in the same frame still run in the
        // order they were scheduled.
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            if (entries[read].Cancelled) continue;
            if (write != read) entries[write] = entries[read];
            write++;
        }
        Array.Clear(entries, write, count - write);
        count = write;
        hasCancelled = false;
    }
}
