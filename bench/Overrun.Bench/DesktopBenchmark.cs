using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Overrun.Engine.Core;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;

namespace Overrun.Bench;

/// <summary>
/// The desktop front end under a virtual display (software OpenGL): the town of the single-player
/// level with its zombies in view down the main street, shadows on, at 1280×720 and 1920×1080. Runs
/// the Release executable as a child process with --stats and reads its figures. The baseline is an
/// older build of the game (the commit in OVERRUN_BENCH_BASELINE, default the last one before the
/// town's new look), built into a temporary folder and run in the same session, alternating with
/// this build so that the machine's load falls on both alike; each figure is printed as the range
/// over the rounds. Then, for this build at 1280×720: one draw call per renderer, no shadows, the
/// engine frame alone and a headless start.
/// </summary>
public sealed class DesktopBenchmark : Benchmark
{
    public override string Name => "desktop";

    private const int Frames = 600;

    /// <summary>Frames of a windowed match run, the lobby and the joining included (the figures cover the match).</summary>
    private const int MatchFrames = 1500;
    private const int Rounds = 3;

    /// <summary>Rounds of the menu's first frame, which are short and vary the most on a busy machine.</summary>
    private const int StartRounds = 5;
    private const string DefaultBaseline = "a04d87e";
    /// <summary>
    /// The single runs further down use the first entry and their labels say 1280x720, so that size
    /// must stay first.
    /// </summary>
    private static readonly string[] Sizes = ["1280x720", "1920x1080"];

    public override void Run()
    {
        string? root = FindRoot();
        if (root is null) { Print("repository root", "not found: run from the worktree"); return; }
        if (!OnPath("xvfb-run")) { Print("xvfb-run", "not installed: apt-get install xvfb xauth libgl1 libgl1-mesa-dri"); return; }
        string? exe = BuildRelease(root);
        if (exe is null) { Print("build", "failed"); return; }
        string baselineCommit = Environment.GetEnvironmentVariable("OVERRUN_BENCH_BASELINE") is { Length: > 0 } b ? b : DefaultBaseline;
        string baselineFolder = Path.Combine(Path.GetTempPath(), "overrun-bench-baseline-" + baselineCommit);
        string? baseline = BuildBaseline(root, baselineCommit, baselineFolder);
        if (baseline is null) Print($"baseline build of {baselineCommit}", "failed: only this build is measured");

        var town1080 = new List<Dictionary<string, double>>();
        foreach (string size in Sizes)
        {
            var mine = new List<Dictionary<string, double>>();
            var theirs = new List<Dictionary<string, double>>();
            for (int round = 0; round < Rounds; round++)
            {
                if (baseline is not null && Window(baseline, size, "--scene", "Level") is { } t) theirs.Add(t);
                if (Window(exe, size, "--scene", "Level") is { } m) mine.Add(m);
            }
            if (mine.Count == 0) return;
            if (size == "1920x1080") town1080 = mine;
            string Versus(string key, string format) =>
                $"{Range(mine, key, format)}   baseline {baselineCommit} {(theirs.Count > 0 ? Range(theirs, key, format) : "-")}";
            Print($"town at {size}, shadows: fps (goal at least 60)", Versus("fps", "0.0"));
            Print($"town at {size}, shadows: renderer CPU per frame, ms", Versus("renderer_cpu_ms", "0.00"));
            Print($"town at {size}, shadows: draw calls per frame", Versus("draw_calls", "0"));
            Print($"town at {size}, shadows: vertices per frame, camera's pass + shadow map", $"{Range(mine, "vertices", "0")} + {Range(mine, "shadow_vertices", "0")}");
            Print($"town at {size}: bytes allocated per frame by the desktop loop (goal 0)", $"{Range(mine, "host_alloc_bytes_per_frame", "0.0")} B   whole frame with the engine {Range(mine, "alloc_bytes_per_frame", "0.0")} B");
        }

        var batched = Window(exe, Sizes[0], "--scene", "Level");
        var naive = Window(exe, Sizes[0], "--scene", "Level", "--no-batching");
        var noShadows = Window(exe, Sizes[0], "--scene", "Level", "--no-shadows");
        if (batched is null || naive is null || noShadows is null) return;
        Print("town at 1280x720: fps merged + instanced", $"{batched["fps"]:0.0} fps   baseline one draw per renderer {naive["fps"]:0.0} fps   without shadows {noShadows["fps"]:0.0} fps");
        Print("town at 1280x720: renderer CPU per frame", $"{batched["renderer_cpu_ms"]:0.00} ms   baseline one draw per renderer {naive["renderer_cpu_ms"]:0.00} ms   without shadows {noShadows["renderer_cpu_ms"]:0.00} ms");
        Print("town at 1280x720: draw calls per frame", $"{batched["draw_calls"]:0}   baseline one draw per renderer {naive["draw_calls"]:0}   without shadows {noShadows["draw_calls"]:0}");
        Print("engine frame alone (headless, the same town)", Micro(EngineFrameSeconds()));

        var start = Stopwatch.StartNew();
        RunProcess(exe, null, "--headless", "--scene", LevelScene.Name, "--frames", "1");
        double headless = start.Elapsed.TotalMilliseconds;
        Print("process start to first frame shown", $"{batched["first_frame_ms"]:0} ms   baseline whole headless run of one frame {headless:0} ms");

        Budget(exe, town1080);
        Growth(exe);
        FirstFrames(root, exe);
    }

    /// <summary>The renderer's CPU per frame at 1920x1080 in each kind of scene, against the budget of 8 ms.</summary>
    internal static void Budget(string exe, List<Dictionary<string, double>> town)
    {
        const string size = "1920x1080";
        // Beside each figure on the wall, the drawing thread's own CPU time, which a busy machine does not inflate.
        Print($"renderer CPU per frame at {size} (budget 8 ms): town", $"{Range(town, "renderer_cpu_ms", "0.00")} ms (thread {Range(town, "renderer_thread_ms", "0.00")})   frame {Range(town, "frame_ms", "0.00")} ms");
        foreach (var (label, scene) in new[] { ("menu backdrop", MainMenuScene.Name), ("lobby", MultiplayerPhoton.LobbyManager.LobbyScene) })
            if (Window(exe, size, "--scene", scene) is { } figures)
                Print($"renderer CPU per frame at {size}: {label}", $"{figures["renderer_cpu_ms"]:0.00} ms (thread {figures["renderer_thread_ms"]:0.00})   frame {figures["frame_ms"]:0.00} ms, {figures["draw_calls"]:0} draws, {figures["vertices"]:0} + {figures["shadow_vertices"]:0} vertices");
        if (DesktopMatch.Run(exe, size, remote: 7, MatchFrames) is { } match)
            Print($"renderer CPU per frame at {size}: match, 8 soldiers", $"{match["renderer_cpu_ms"]:0.00} ms (thread {match["renderer_thread_ms"]:0.00})   frame {match["frame_ms"]:0.00} ms, {match["draw_calls"]:0} draws, {match["vertices"]:0} + {match["shadow_vertices"]:0} vertices");
    }

    /// <summary>Frame time and renderer CPU as remote soldiers and zombies in view are added, each next to the smallest count's.</summary>
    private static void Growth(string exe)
    {
        const string size = "1920x1080";
        Dictionary<string, double>? first = null;
        foreach (int remote in new[] { 1, 4, 8 })
            if (DesktopMatch.Run(exe, size, remote, MatchFrames) is { } f)
                Print($"match at {size}, {remote} remote soldier{(remote == 1 ? "" : "s")}", Grown(f, first ??= f));
        first = null;
        foreach (int zombies in new[] { 100, 200, 400 })
            if (Window(exe, size, "--scene", LevelScene.Name, "--zombies", zombies.ToString(CultureInfo.InvariantCulture)) is { } f)
                Print($"town at {size}, {zombies} more zombies in view", Grown(f, first ??= f) + $", {f["vertices"]:0} + {f["shadow_vertices"]:0} vertices");
    }

    private static string Grown(Dictionary<string, double> f, Dictionary<string, double> first) =>
        $"frame {f["frame_ms"]:0.00} ms ({f["frame_ms"] / first["frame_ms"]:0.00}x)   renderer CPU {f["renderer_cpu_ms"]:0.00} ms ({f["renderer_cpu_ms"] / first["renderer_cpu_ms"]:0.00}x)" +
        $", thread {f["renderer_thread_ms"]:0.00} ms ({f["renderer_thread_ms"] / first["renderer_thread_ms"]:0.00}x)";

    /// <summary>
    /// Process start to the menu's first frame, alternating: the build the README's dotnet run makes
    /// (Debug), this Release build, and the same published with precompiled code (ReadyToRun).
    /// </summary>
    internal static void FirstFrames(string root, string exe)
    {
        string published = Path.Combine(Path.GetTempPath(), "overrun-bench-published-" + Environment.ProcessId);
        bool haveR2R = RunTool("dotnet", root, "publish", "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
            "-v", "q", "-nologo", "-o", published, Path.Combine(root, "src/Overrun.Desktop"));
        bool haveDebug = RunTool("dotnet", root, "build", "-v", "q", "-nologo", Path.Combine(root, "src/Overrun.Desktop"));
        string debug = Path.Combine(root, "src/Overrun.Desktop/bin/Debug/net10.0/Overrun.dll");
        var built = new List<Dictionary<string, double>>();
        var r2r = new List<Dictionary<string, double>>();
        var run = new List<Dictionary<string, double>>();
        for (int round = 0; round < StartRounds; round++)
        {
            if (haveDebug && FirstFrame(debug) is { } d) run.Add(d);
            if (FirstFrame(exe) is { } b) built.Add(b);
            if (haveR2R && FirstFrame(Path.Combine(published, "Overrun.dll")) is { } r) r2r.Add(r);
        }
        Print("process start to the menu's first frame (goal under 800 ms)",
            $"dotnet run (Debug) {(run.Count > 0 ? Range(run, "first_frame_ms", "0") : "-")} ms   Release build {Range(built, "first_frame_ms", "0")} ms   published with ReadyToRun {(r2r.Count > 0 ? Range(r2r, "first_frame_ms", "0") : "-")} ms");
        try { Directory.Delete(published, recursive: true); } catch (IOException) { }
    }

    private static Dictionary<string, double>? FirstFrame(string exe) =>
        Window(exe, Sizes[0], "--scene", MainMenuScene.Name, "--frames", "2");

    private static string Range(List<Dictionary<string, double>> runs, string key, string format)
    {
        // Runs that lack the key are skipped, so a figure an older build does not report gives "-"
        // instead of an exception.
        var values = runs.Where(r => r.ContainsKey(key)).Select(r => r[key]).ToList();
        if (values.Count == 0) return "-";
        string min = values.Min().ToString(format, CultureInfo.InvariantCulture), max = values.Max().ToString(format, CultureInfo.InvariantCulture);
        // Compares the formatted texts, not the numbers: 59.96 and 60.04 both become "60.0" and
        // print once, while 59.2 and 61.0 print as a range.
        return min == max ? min : $"{min}–{max}";
    }

    /// <summary>This worktree's root and its Release build of the game; null after printing why not.</summary>
    internal static (string Root, string Exe)? BuildHere()
    {
        if (FindRoot() is { } root && BuildRelease(root) is { } exe) return (root, exe);
        Print("build", "failed or no repository root: run from the worktree");
        return null;
    }

    internal static string? BuildRelease(string folder)
    {
        if (!RunTool("dotnet", folder, "build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(folder, "src/Overrun.Desktop"))) return null;
        return Path.Combine(folder, "src/Overrun.Desktop/bin/Release/net10.0/Overrun.dll");
    }

    /// <summary>The baseline commit's desktop build in <paramref name="folder"/>, exported from the repository's history and built once.</summary>
    private static string? BuildBaseline(string root, string commit, string folder)
    {
        string exe = Path.Combine(folder, "src/Overrun.Desktop/bin/Release/net10.0/Overrun.dll");
        // The finished dll marks a complete build, so later sessions skip the export and compile.
        // After a failed attempt it is absent and all steps run again.
        if (File.Exists(exe)) return exe;
        Directory.CreateDirectory(folder);
        string archive = Path.Combine(folder, "source.tar");
        // git archive exports the commit's files without touching the working tree. It runs in the
        // repository root, while tar unpacks inside the baseline folder.
        if (!RunTool("git", root, "archive", "--format=tar", "-o", archive, commit)) return null;
        if (!RunTool("tar", folder, "-xf", archive)) return null;
        return BuildRelease(folder);
    }

    private static bool RunTool(string tool, string folder, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read here. Reading
        // them one after the other could hang, with the child blocked on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return p.ExitCode == 0;
    }

    internal static Dictionary<string, double>? Window(string exe, string size, params string[] extra) => WindowWith(exe, size, null, null, extra);

    /// <summary>
    /// A windowed run with --stats; <paramref name="prepare"/> may write into its configuration folder
    /// first, and <paramref name="whileRunning"/> is called over and over until the game exits.
    /// </summary>
    internal static Dictionary<string, double>? WindowWith(string exe, string size, Action<string>? prepare, Action? whileRunning, params string[] extra)
    {
        string output = RunProcess(exe, size, prepare, whileRunning, ["--size", size, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--no-vsync", "--stats", .. extra]);
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("stats: ", StringComparison.Ordinal));
        if (line is null) { Print("window run " + string.Join(' ', extra), "printed no figures:\n" + output[^Math.Min(output.Length, 2000)..]); return null; }
        var figures = new Dictionary<string, double>();
        foreach (var pair in line["stats: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) figures[pair[..eq]] = v;
        }
        return figures;
    }

    /// <summary>Runs the game; with a <paramref name="screen"/> size in a virtual display of that size, else as it is.</summary>
    private static string RunProcess(string exe, string? screen, params string[] args) => RunProcess(exe, screen, null, null, args);

    private static string RunProcess(string exe, string? screen, Action<string>? prepare, Action? whileRunning, string[] args)
    {
        var start = new ProcessStartInfo(screen is not null ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // OVERRUN_BENCH_DISPLAY pins the virtual display's number (for a machine shared with others); else the first free one.
        string[] display = Environment.GetEnvironmentVariable("OVERRUN_BENCH_DISPLAY") is { Length: > 0 } n ? ["-n", n] : ["-a"];
        if (screen is not null) foreach (var a in (string[])[.. display, "-s", $"-screen 0 {screen}x24", "dotnet"]) start.ArgumentList.Add(a);
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        string folder = Path.Combine(Path.GetTempPath(), "overrun-bench-" + Guid.NewGuid().ToString("N"));
        start.Environment["OVERRUN_CONFIG_DIR"] = Path.Combine(folder, "config");
        start.Environment["OVERRUN_DATA_DIR"] = Path.Combine(folder, "data");
        prepare?.Invoke(Path.Combine(folder, "config"));
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        // The level logs every frame; only the closing figures matter here.
        string? statsLine = null;
        var tail = new System.Text.StringBuilder();
        var reading = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("stats: ", StringComparison.Ordinal)) statsLine = line;
                else if (!line.StartsWith("magnitude", StringComparison.Ordinal) && tail.Length < 4000) tail.AppendLine(line);
            }
        });
        while (whileRunning is not null && !p.HasExited) whileRunning();
        reading.Wait();
        p.WaitForExit();
        _ = err.Result;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return statsLine is not null ? statsLine + "\n" : tail.ToString();
    }

    private static double EngineFrameSeconds()
    {
        using var host = new HeadlessHost();
        // Without its memory sink the host does not collect the level's per-frame log lines during
        // the timed steps.
        host.Engine.Log.RemoveSink(host.MemoryLog);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        // Gets the level past its first frames before the median is taken over 21 rounds of 50
        // steps.
        host.Step(120);
        return MedianSeconds(() => host.Step(), 21, 50);
    }

    internal static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Overrun.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Overrun.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// An unset PATH counts as empty, and empty entries are skipped because combining them with the
    /// name would look in the current directory. The name must match the file exactly, as no
    /// extension is added.
    /// </summary>
    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}
