using System.Diagnostics;
using Overrun.Net;

namespace Overrun.Desktop.Tests;

/// <summary>Starts the built game executable as a child process, with its own settings and data folders.</summary>
internal static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The game's main assembly, copied next to the tests by the project reference.</summary>
    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "Overrun.dll");

    /// <summary>The dotnet host that runs the tests, to run the game's assemblies with.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    public static bool HasXvfb => FindOnPath("Xvfb") is not null;

    /// <summary>Runs the game with <paramref name="args"/>; on a virtual screen of its own when <paramref name="virtualDisplay"/>.</summary>
    public static Result Run(string folder, bool virtualDisplay, params string[] args)
    {
        using var running = Start(folder, virtualDisplay, args);
        return running.Wait();
    }

    /// <summary>Runs several windowed games, each on a virtual screen of its own, as many at once as the slots allow; their results in order.</summary>
    public static Result[] RunSideBySide(IEnumerable<(string Folder, string[] Args)> games) =>
        Task.WhenAll(games.Select(g => Task.Run(() => Run(g.Folder, virtualDisplay: true, g.Args)))).GetAwaiter().GetResult();

    /// <summary>Starts the game with <paramref name="args"/> and returns at once; <see cref="Running.Wait"/> collects its end.</summary>
    public static Running Start(string folder, bool virtualDisplay, params string[] args) => Start(folder, virtualDisplay ? "1280x720" : null, args);

    /// <summary>Runs the game on a virtual screen of its own of <paramref name="screen"/> pixels ("1920x1080").</summary>
    public static Result RunOnScreen(string folder, string screen, params string[] args)
    {
        using var running = Start(folder, screen, args);
        return running.Wait();
    }

    /// <summary>
    /// Games the tests run at once, each a process drawing in software: enough to keep the desktop
    /// tests short, few enough to leave the machine to the other test projects running beside them.
    /// </summary>
    private static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 3, 2, 6));

    private static Running Start(string folder, string? screen, string[] args)
    {
        Slots.Wait();
        try
        {
            return StartInSlot(folder, screen, args);
        }
        catch
        {
            Slots.Release();
            throw;
        }
    }

    private static Running StartInSlot(string folder, string? screen, string[] args)
    {
        var display = screen is null ? null : VirtualScreen.Start(screen);
        var start = new ProcessStartInfo
        {
            FileName = Dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(Assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["OVERRUN_CONFIG_DIR"] = Path.Combine(folder, "config");
        KeepTheSearchForServersOnThisMachine(Path.Combine(folder, "config"));
        start.Environment["OVERRUN_DATA_DIR"] = Path.Combine(folder, "data");
        // The game sees only its own virtual screen, or none: a window would otherwise open on the developer's desktop.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display.Name;

        var process = Process.Start(start)!;
        return new Running(process, display, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync(), string.Join(' ', args));
    }

    /// <summary>
    /// A windowed game's first start writes settings whose search for servers broadcasts on the
    /// local network; a test's game searches this machine only, unless the test wrote its own settings.
    /// </summary>
    private static void KeepTheSearchForServersOnThisMachine(string config)
    {
        string path = Path.Combine(config, NetworkSettings.FileName);
        if (File.Exists(path)) return;
        Directory.CreateDirectory(config);
        File.WriteAllText(path, """{ "DiscoveryTargets": ["127.0.0.1"] }""");
    }

    /// <summary>A started game, with its virtual screen if it has one; disposing it ends both.</summary>
    public sealed class Running(Process process, VirtualScreen? display, Task<string> stdout, Task<string> stderr, string args) : IDisposable
    {
        public Result Wait()
        {
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {Timeout.TotalSeconds} s: {args}");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
        }

        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            display?.Dispose();
            Slots.Release();
        }
    }

    public static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "overrun-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes a test's folder; called at the end of a passing test, so a failing one leaves its files to look at.</summary>
    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }
}
