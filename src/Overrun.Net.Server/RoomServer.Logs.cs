namespace Overrun.Net.Server;

/// <summary>
/// The lines that clients can cause at will — connections refused, made and closed, rooms made and
/// closed, refusals of the match rules, the transport's complaints about junk — pass a few a second
/// each; the rest are counted in summary lines, so a flood costs the log a few lines a second.
/// </summary>
public sealed partial class RoomServer
{
    /// <summary>Lines a second of each kind before the rest are only counted; a normal run stays under it.</summary>
    private const int EventLinesPerSecond = 10;

    private LogThrottle? events;

    private LogThrottle Events => events ??= new LogThrottle(log, "lines about connections and rooms", EventLinesPerSecond, clock);

    /// <summary>Writes the counts of the bursts that are over.</summary>
    private void FlushLogSummaries()
    {
        events?.Flush();
        matchRefusals?.Flush();
        transportLog.Flush();
    }
}
