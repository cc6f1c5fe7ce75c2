/*
 * Drives component routines by calling MoveNext on their iterators. Start runs the first stretch
 * synchronously and Advance resumes the routines that are due; both go through Step, which records
 * the frame and the next resume time. Stopping one owner's routines only clears IsRunning, and the
 * next Advance drops the entries.
 */
namespace Overrun.Engine.Core;

/// <summary>Advances the running routines once per frame, after the frame updates.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(GameEngine engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(Component owner, System.Collections.IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed) { routine.IsRunning = false; return routine; }
        routines.Add(routine);
        Step(routine); // the first pass runs at once, up to the first yield
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAll()
    {
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
    }

    internal void Advance()
    {
        int count = routines.Count; // routines started during this pass take their first step at start
        double now = engine.Time.GameTime;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            // The frame check keeps a routine started earlier in this frame from stepping twice.
            if (r.IsRunning && r.ResumeAt <= now && r.SteppedFrame != engine.Time.FrameCount) Step(r);
        }
        // Removal waits until the loop ends, so a routine finishing mid-pass doesn't shift the
        // indexes.
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Step(Routine routine)
    {
        if (!routine.IsRunning || routine.Owner.IsDestroyed) { routine.IsRunning = false; return; }
        routine.SteppedFrame = engine.Time.FrameCount;
        bool more;
        try { more = routine.Body.MoveNext(); }
        catch (Exception e)
        {
            engine.ReportException(routine.Owner, e);
            more = false;
        }
        if (!more) { routine.IsRunning = false; return; }
        // WaitSeconds of 0.5 at game time 2.0 gives 2.5; any other yielded value, null included,
        // resumes on the next frame.
        routine.ResumeAt = routine.Body.Current is WaitSeconds wait ? engine.Time.GameTime + Math.Max(0f, wait.Seconds) : double.NegativeInfinity;
    }
}
