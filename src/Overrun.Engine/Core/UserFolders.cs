namespace Overrun.Engine.Core;

/// <summary>Where the game keeps its settings and data on this machine.</summary>
public static class UserFolders
{
    private const string AppFolder = "overrun";

    /// <summary>The configuration folder ($OVERRUN_CONFIG_DIR, else the platform's user configuration folder).</summary>
    public static string Config =>
        Environment.GetEnvironmentVariable("OVERRUN_CONFIG_DIR") is { Length: > 0 } dir
            ? dir
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);

    /// <summary>The data folder for logs and saves ($OVERRUN_DATA_DIR, else the platform's user data folder).</summary>
    public static string Data =>
        Environment.GetEnvironmentVariable("OVERRUN_DATA_DIR") is { Length: > 0 } dir
            ? dir
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);
}
