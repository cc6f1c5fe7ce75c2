/*
 * Write feeds a bounded queue, oldest entry first, and the queries scan whatever it still holds.
 */
namespace Overrun.Engine.Core;

/// <summary>Keeps the most recent lines in memory so tests and tools can read them back.</summary>
public sealed class MemoryLogSink : LogSink
{
    private readonly Queue<LogEntry> entries = new();

    /// <summary>
    /// At least 1: with 0, the first Write would dequeue from an empty queue and throw.
    /// </summary>
    public MemoryLogSink(int capacity = 200_000) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; }

    public IReadOnlyCollection<LogEntry> Entries => entries;

    /// <summary>
    /// Evaluated lazily over the live queue; a Write during enumeration makes it throw.
    /// </summary>
    public IEnumerable<string> Lines => entries.Select(e => e.Text);

    public IEnumerable<string> ErrorLines => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public override void Write(LogLevel level, string text)
    {
        if (entries.Count == Capacity) entries.Dequeue();
        entries.Enqueue(new LogEntry(level, text));
    }

    /// <summary>
    /// Matches the whole text exactly, at either level, without the "[error] " prefix.
    /// </summary>
    public bool Contains(string text) => entries.Any(e => e.Text == text);

    public int Count(string text) => entries.Count(e => e.Text == text);

    public void Clear() => entries.Clear();
}

public readonly record struct LogEntry(LogLevel Level, string Text);
