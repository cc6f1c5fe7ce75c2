namespace Overrun.Engine.Core;

/// <summary>A destination for log lines. Writes happen on the main thread; keep them cheap.</summary>
public abstract class LogSink : IDisposable
{
    public abstract void Write(LogLevel level, string text);

    /// <summary>Pushes buffered lines out; the engine calls it once at the end of every frame.</summary>
    public virtual void Flush() { }

    public virtual void Dispose() => Flush();

    /// <summary>The line as it appears in text sinks: error lines start with "[error] ".</summary>
    public static string Format(LogLevel level, string text) => level == LogLevel.Error ? "[error] " + text : text;
}
