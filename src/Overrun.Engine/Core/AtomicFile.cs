namespace Overrun.Engine.Core;

/// <summary>Writes a whole file so that a crash in the middle never leaves it half written.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="content"/> to a temporary file beside <paramref name="path"/>, flushes it
    /// to the disk and then moves it over <paramref name="path"/>: readers see the old file or the new
    /// one, never a part of either. The folder is created when missing. IO errors are thrown.
    /// </summary>
    public static void Write(string path, string content)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(content);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
