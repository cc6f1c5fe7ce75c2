using System.Text;

namespace Overrun.Engine.Core;

/// <summary>
/// Writes one line per entry to a text stream through a large buffer that is flushed once per
/// frame, so a line costs a copy into memory, not a system call. A file sink may be capped: past
/// the cap the file becomes its ".1" copy (replacing an older one) and a new file starts, so the
/// log never takes more than twice the cap however much is written.
/// </summary>
public sealed class TextLogSink : LogSink
{
    /// <summary>The cap of the game's own log file: room for hours of a normal run.</summary>
    public const long DefaultFileCapBytes = 32L << 20;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string? path;
    private readonly long capBytes;
    private TextWriter writer;
    private long written;
    private bool disposed;

    public TextLogSink(Stream stream) => writer = Writer(stream);

    private TextLogSink(string path, bool append, long capBytes)
    {
        this.path = path;
        this.capBytes = capBytes;
        var stream = Open(path, append);
        written = stream.Length;
        writer = Writer(stream);
    }

    /// <summary>A sink on the process's standard output.</summary>
    public static TextLogSink Console() => new(System.Console.OpenStandardOutput());

    /// <summary>
    /// A sink writing to the file at <paramref name="path"/>, creating its folder when needed; with
    /// <paramref name="capBytes"/> above 0 the file is rotated each time it passes that size.
    /// </summary>
    public static TextLogSink File(string path, bool append = false, long capBytes = 0)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new TextLogSink(path, append, capBytes);
    }

    /// <summary>Where a capped file's earlier part goes when it is rotated.</summary>
    public static string RotatedPath(string path) => path + ".1";

    public override void Write(LogLevel level, string text)
    {
        if (disposed) return;
        if (level == LogLevel.Error) writer.Write("[error] ");
        writer.WriteLine(text);
        if (capBytes <= 0) return;
        written += Utf8.GetByteCount(text) + (level == LogLevel.Error ? 9 : 1);
        if (written >= capBytes) Rotate();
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

    private void Rotate()
    {
        Flush();
        writer.Dispose();
        written = 0;
        try { System.IO.File.Move(path!, RotatedPath(path!), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // kept writing the one file from its start
        try { writer = Writer(Open(path!, append: false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            disposed = true; // the folder went away: the other sinks carry on
        }
    }

    private static FileStream Open(string path, bool append) =>
        new(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, 1);

    private static StreamWriter Writer(Stream stream) => new(stream, Utf8, bufferSize: 1 << 16) { AutoFlush = false, NewLine = "\n" };
}
