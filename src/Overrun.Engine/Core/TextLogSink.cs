using System.Text;

namespace Overrun.Engine.Core;

/// <summary>
/// Writes one line per entry to a text stream through a large buffer that is flushed once per
/// frame, so a line costs a copy into memory, not a system call.
/// </summary>
public sealed class TextLogSink : LogSink
{
    private readonly TextWriter writer;
    private bool disposed;

    public TextLogSink(Stream stream)
    {
        writer = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 1 << 16) { AutoFlush = false, NewLine = "\n" };
    }

    /// <summary>A sink on the process's standard output.</summary>
    public static TextLogSink Console() => new(System.Console.OpenStandardOutput());

    /// <summary>A sink appending to the file at <paramref name="path"/>, creating its folder when needed.</summary>
    public static TextLogSink File(string path, bool append = false)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 1);
        return new TextLogSink(stream);
    }

    public override void Write(LogLevel level, string text)
    {
        if (disposed) return;
        if (level == LogLevel.Error) writer.Write("[error] ");
        writer.WriteLine(text);
    }

    public override void Flush()
    {
        if (disposed) return;
        try { writer.Flush(); }
        catch (IOException) { } // a full disk or closed pipe must not stop the game
    }

    public override void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        writer.Dispose();
    }
}
