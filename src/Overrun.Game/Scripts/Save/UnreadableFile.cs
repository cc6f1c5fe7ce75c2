namespace Overrun.Game.Scripts.Save;

/// <summary>A file of the game's own that cannot be read: moved out of the way as "*.corrupt", kept for a look.</summary>
public static class UnreadableFile
{
    /// <summary>Moves <paramref name="path"/> aside; returns where it went, or why it could not be moved.</summary>
    public static string SetAside(string path)
    {
        string aside = path + ".corrupt";
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(it could not be moved: {e.Message})";
        }
    }
}
