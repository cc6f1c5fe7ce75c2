/*
 * Lets sinks tell errors apart: LogSink.Format prefixes them, MemoryLogSink.ErrorLines filters
 * them.
 */
namespace Overrun.Engine.Core;

public enum LogLevel
{
    Info,
    Error,
}
