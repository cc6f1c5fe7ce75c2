using System.Diagnostics;

namespace Overrun.Desktop.Tests;

/// <summary>
/// An X server of one game's own. Xvfb takes the first free display number itself and says which,
/// so games started side by side never race for one, as they would picking a number before starting.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, ":N".</summary>
    public string Name { get; }

    /// <param name="size">Pixels, "1280x720".</param>
    public static VirtualScreen Start(string size)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            throw new InvalidOperationException("Xvfb did not say which display it took: " + errors.GetAwaiter().GetResult());
        }
        return new VirtualScreen(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { } // it ended already
        server.Dispose();
    }
}
