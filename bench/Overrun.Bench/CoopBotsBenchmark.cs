using System.Diagnostics;
using System.Globalization;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Scripts.Survival;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// Co-op runs of four bots on Normal, each bot a whole headless game and client of its own room
/// server on loopback, through the lobby into one co-op room, over seeds 1 to N ("--coop-seeds=N",
/// 10 by default), several runs at a time on threads. Games step with a fixed frame of 1/30 s, at
/// most <see cref="Speed"/> times as fast as real time, so that the network's delays stay within
/// what players meet. Printed per seed: the waves
/// survived, the run's game time, the kills, the revives; then the median and range of waves
/// survived. A run still going after "--coop-limit=M" minutes of game time (30) is stopped and
/// counted with the waves it had survived.
/// </summary>
public sealed class CoopBotsBenchmark : Benchmark
{
    public override string Name => "coop-bots";

    private const int Bots = 4;
    private const float FrameSeconds = 1f / 30f;
    private const double Speed = 3;

    /// <summary>Counts a game's error lines and keeps the first few, instead of keeping every line of a long run.</summary>
    private sealed class ErrorCount : LogSink
    {
        public int Errors;
        public readonly List<string> First = new();

        public override void Write(LogLevel level, string text)
        {
            if (level != LogLevel.Error) return;
            Errors++;
            if (First.Count < 3) First.Add(text);
        }
    }

    private sealed record Outcome(int Seed, bool Ended, int Waves, double GameSeconds, int Kills, int Revives, int Errors);

    public override void Run()
    {
        int seeds = Argument("--coop-seeds=", 10), limitMinutes = Argument("--coop-limit=", 30);
        int threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 5);
        Print("bots, difficulty, seeds, threads", $"{Bots}, Normal, 1 to {seeds}, {threads}");
        var results = new Outcome[seeds];
        int next = -1;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (int i; (i = Interlocked.Increment(ref next)) < seeds;) results[i] = Play(i + 1, limitMinutes * 60);
        })).ToList();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        foreach (var r in results)
            Print($"seed {r.Seed}", string.Create(CultureInfo.InvariantCulture,
                $"{r.Waves} waves survived{(r.Ended ? "" : " (still holding when stopped)")}, {r.GameSeconds / 60:0.0} min, {r.Kills} kills, {r.Revives} revives, {r.Errors} error lines"));
        var waves = results.Select(r => r.Waves).Order().ToList();
        Print("waves survived: median (lowest – highest)", $"{waves[waves.Count / 2]} ({waves[0]} – {waves[^1]})");
        Print("runs that ended with every bot down", $"{results.Count(r => r.Ended)} of {seeds}");
        Print("real time", $"{clock.Elapsed.TotalMinutes:0.0} min");
    }

    private static Outcome Play(int seed, double limitSeconds)
    {
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("coop-bots", "1")], MessagesPerSecond = 6000, BytesPerSecond = 4 << 20, MatchHitsPerSecond = (int)(TeamMatch.RifleFireRate * Speed) + 1 });
        if (!server.Start()) throw new InvalidOperationException("The room server did not start.");
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = "coop-bots", AppVersion = "1" };
        var hosts = new List<HeadlessHost>();
        try
        {
            for (int i = 0; i < Bots; i++)
            {
                var host = new HeadlessHost(seed: seed * 100 + i, deltaTime: FrameSeconds);
                host.Engine.Log.RemoveSink(host.MemoryLog);
                host.Engine.Log.AddSink(new ErrorCount());
                hosts.Add(host);
                GameScenes.Register(host.Engine.Scenes);
                host.Engine.Module<NetworkClientModule>().Settings = settings;
                host.Engine.Scenes.LoadImmediately(LobbyScene.Name);
                BotPilot.Start(host.Engine, new BotSettings($"Bot {i + 1}", 0, "Coop", 20) { Coop = true, RoomDifficulty = Difficulty.Normal, QuitAfterMatch = true });
            }
            CoopRun? run = null;
            double started = -1, playStartedReal = 0;
            var watch = Stopwatch.StartNew();
            while (true)
            {
                foreach (var h in hosts) if (!h.Engine.Platform.QuitRequested) h.Step();
                // The first bot's game: it makes the room, so it runs the horde.
                var first = hosts[0].Engine;
                run ??= first.Find(CoopRun.ObjectName)?.GetComponent<CoopRun>();
                if (run is not null && started < 0) (started, playStartedReal) = (first.Time.UnscaledTime, watch.Elapsed.TotalSeconds);
                double played = started < 0 ? 0 : first.Time.UnscaledTime - started;
                if (run is { IsOver: true } || played > limitSeconds || watch.Elapsed.TotalMinutes > 90) break;
                // Waiting for the lobby and the room is real time; play runs a few times as fast.
                if (run is null) Thread.Sleep(1);
                else
                {
                    double ahead = played / Speed - (watch.Elapsed.TotalSeconds - playStartedReal);
                    if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
            var horde = run?.horde;
            int revives = hosts.Sum(h => h.Engine.Find(CoopScene.HordeName)?.GetComponent<Horde>()?.OwnSoldier()?.Revives ?? 0);
            return new Outcome(seed, run?.IsOver ?? false, run?.Result?.Waves ?? horde?.waves.WavesCleared ?? 0,
                run?.Result?.Seconds ?? (started < 0 ? 0 : hosts[0].Engine.Time.UnscaledTime - started),
                run?.Kills.Values.Sum() ?? 0, revives, hosts.Sum(h => h.Engine.Log.Sinks.OfType<ErrorCount>().Sum(c => c.Errors)));
        }
        finally
        {
            foreach (var h in hosts) h.Dispose();
        }
    }

    private static int Argument(string prefix, int fallback)
    {
        foreach (var a in Environment.GetCommandLineArgs())
            if (a.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(a[prefix.Length..], out int n) && n > 0) return n;
        return fallback;
    }
}
