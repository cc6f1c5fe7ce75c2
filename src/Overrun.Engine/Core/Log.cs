namespace Overrun.Engine.Core;

/// <summary>
/// The engine log: plain and error lines, fanned out to the attached sinks. Several components log
/// every frame, so sinks buffer and are flushed once per frame rather than per line.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogSink> sinks = new();

    public IReadOnlyList<LogSink> Sinks => sinks;

    public void AddSink(LogSink sink) => sinks.Add(sink);

    public bool RemoveSink(LogSink sink) => sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string? text)
    {
        text ??= "";
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, text);
    }

    public void Flush()
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Flush();
    }

    public void Dispose()
    {
        foreach (var sink in sinks) sink.Dispose();
        sinks.Clear();
    }
}
