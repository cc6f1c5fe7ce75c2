namespace Overrun.Desktop;

/// <summary>
/// When to ask the windowing system about the monitor again. Asking costs several blocking round
/// trips to the display server, so it is done at the start, when the window changes size or mode, and
/// otherwise once every <see cref="RecheckFrames"/> frames (for a window dragged to another monitor
/// or a monitor switched to another resolution), not every frame.
/// </summary>
internal sealed class MonitorWatch
{
    public const int RecheckFrames = 60;

    private long nextCheck;

    /// <summary>Whether to read the monitor in <paramref name="frame"/>; <paramref name="windowChanged"/> when the window was resized or went in or out of fullscreen.</summary>
    public bool Due(long frame, bool windowChanged)
    {
        if (!windowChanged && frame < nextCheck) return false;
        nextCheck = frame + RecheckFrames;
        return true;
    }
}
