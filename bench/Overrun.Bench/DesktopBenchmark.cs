using System.Diagnostics;
using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Game.Content;
using Overrun.Game.Content.Showcase;

namespace Overrun.Bench;

/// <summary>
/// The desktop front end under a virtual display (software OpenGL): the showcase street (about 500
/// static boxes, twenty walking figures of fifteen parts, dust and sparks) at 1280×720. Runs the
/// Release executable as a child process with --stats and reads its figures; baselines from the same
/// run: one draw call per renderer, no shadows, the engine frame alone, and a headless start.
/// </summary>
public sealed class DesktopBenchmark : Benchmark
{
    public override string Name => "desktop";

    private const int Frames = 900;

    public override void Run()
    {
        string? root = FindRoot();
        if (root is null) { Print("repository root", "not found: run from the worktree"); return; }
        if (!OnPath("xvfb-run")) { Print("xvfb-run", "not installed: apt-get install xvfb xauth libgl1 libgl1-mesa-dri"); return; }
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(root, "src/Overrun.Desktop")]) { RedirectStandardOutput = true })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) { Print("build", "failed"); return; }
        string exe = Path.Combine(root, "src/Overrun.Desktop/bin/Release/net10.0/Overrun.dll");

        var batched = Window(exe);
        var naive = Window(exe, "--no-batching");
        var noShadows = Window(exe, "--no-shadows");
        var naiveNoShadows = Window(exe, "--no-shadows", "--no-batching");
        if (batched is null || naive is null || noShadows is null || naiveNoShadows is null) return;

        Print("fps with shadows (merged + instanced)", $"{batched["fps"]:0.0} fps   baseline one draw per renderer {naive["fps"]:0.0} fps");
        Print("fps without shadows (merged + instanced)", $"{noShadows["fps"]:0.0} fps   baseline one draw per renderer {naiveNoShadows["fps"]:0.0} fps");
        Print("frame time with shadows", $"{batched["frame_ms"]:0.00} ms   without {noShadows["frame_ms"]:0.00} ms");
        Print("renderer CPU per frame with shadows", $"{batched["renderer_cpu_ms"]:0.00} ms   baseline one draw per renderer {naive["renderer_cpu_ms"]:0.00} ms");
        Print("renderer CPU per frame without shadows", $"{noShadows["renderer_cpu_ms"]:0.00} ms   baseline one draw per renderer {naiveNoShadows["renderer_cpu_ms"]:0.00} ms");
        Print("draw calls per frame with shadows", $"{batched["draw_calls"]:0}   baseline one draw per renderer {naive["draw_calls"]:0}");
        Print("bytes allocated per frame by the desktop loop (goal 0)", $"{batched["host_alloc_bytes_per_frame"]:0.0} B   whole frame with the engine {batched["alloc_bytes_per_frame"]:0.0} B");
        Print("engine frame alone (headless, same scene)", Micro(EngineFrameSeconds()));

        var start = Stopwatch.StartNew();
        RunProcess(exe, false, "--headless", "--scene", ShowcaseScene.Name, "--frames", "1");
        double headless = start.Elapsed.TotalMilliseconds;
        Print("process start to first frame shown", $"{batched["first_frame_ms"]:0} ms   baseline whole headless run of one frame {headless:0} ms");
    }

    private static Dictionary<string, double>? Window(string exe, params string[] extra)
    {
        string output = RunProcess(exe, true, ["--scene", ShowcaseScene.Name, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--no-vsync", "--stats", .. extra]);
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("stats: ", StringComparison.Ordinal));
        if (line is null) { Print("window run " + string.Join(' ', extra), "printed no figures:\n" + output); return null; }
        var figures = new Dictionary<string, double>();
        foreach (var pair in line["stats: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) figures[pair[..eq]] = v;
        }
        return figures;
    }

    private static string RunProcess(string exe, bool window, params string[] args)
    {
        var start = new ProcessStartInfo(window ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (window) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        string folder = Path.Combine(Path.GetTempPath(), "overrun-bench-" + Guid.NewGuid().ToString("N"));
        start.Environment["OVERRUN_CONFIG_DIR"] = Path.Combine(folder, "config");
        start.Environment["OVERRUN_DATA_DIR"] = Path.Combine(folder, "data");
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return output;
    }

    private static double EngineFrameSeconds()
    {
        using var host = new HeadlessHost();
        host.Engine.Log.RemoveSink(host.MemoryLog);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(ShowcaseScene.Name);
        host.Step(120);
        return MedianSeconds(() => host.Step(), 21, 50);
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Overrun.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Overrun.slnx"))) return dir.FullName;
        return null;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}
