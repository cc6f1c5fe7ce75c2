using System.Runtime.ExceptionServices;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// One piece of work at a time on a thread of its own: started, then waited for later in the same
/// frame, so the drawing thread goes on submitting meanwhile. Nothing is allocated per start.
/// A failure on the thread is thrown again where the work is waited for.
/// </summary>
internal sealed class BackgroundWork : IDisposable
{
    private readonly Action work;
    private readonly Thread thread;
    private readonly SemaphoreSlim started = new(0);
    private readonly ManualResetEventSlim finished = new(true);
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;

    public BackgroundWork(Action work, string name)
    {
        this.work = work;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Whether work was started and not yet waited for.</summary>
    public bool Running { get; private set; }

    public void Start()
    {
        if (Running) throw new InvalidOperationException("The work is already running.");
        Running = true;
        finished.Reset();
        started.Release();
    }

    /// <summary>Waits for the work started last; does nothing when none runs.</summary>
    public void Wait()
    {
        if (!Running) return;
        finished.Wait();
        Running = false;
        var failed = failure;
        failure = null;
        failed?.Throw();
    }

    public void Dispose()
    {
        Wait();
        stopping = true;
        started.Release();
        thread.Join();
        started.Dispose();
        finished.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            started.Wait();
            if (stopping) return;
            try { work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { finished.Set(); }
        }
    }
}
