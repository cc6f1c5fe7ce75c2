using System.Diagnostics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Scripts.Bots;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// A match of bots, 4 against 4 to 20 kills, every bot its own headless client of a room server on
/// loopback, stepped at real time as the headless game runs: whether the match ends, how long it
/// takes, the final scores each client saw, whether they agree, the error lines written, the
/// longest any bot stood still while alive (a bot still for 10 s counts as stalled), and the
/// bots' hits per shot at their targets by distance, near against far. A hostile client sits in
/// the room beside the bots all along, writing the scores, hitting their soldiers in others' names
/// and reporting kills that never were; the final score must still be the bots' own: each team's
/// kills credited to its bots (team B's with the zombies' kills).
/// </summary>
public sealed class BotMatchBenchmark : Benchmark
{
    private const int PerTeam = 4, Kills = 20;
    /// <summary>
    /// Wall-clock seconds after which the loop gives up on a match that has not ended.
    /// </summary>
    private const double Limit = 600;

    public override string Name => "botmatch";

    public override void Run()
    {
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("bots", "1")] });
        if (!server.Start()) throw new InvalidOperationException("The room server did not start.");
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = "bots", AppVersion = "1" };
        var hosts = new List<HeadlessHost>();
        var pilots = new List<BotPilot>();
        try
        {
            for (int i = 0; i < 2 * PerTeam; i++)
            {
                var host = new HeadlessHost(seed: 11 + i);
                hosts.Add(host);
                GameScenes.Register(host.Engine.Scenes);
                host.Engine.Module<NetworkClientModule>().Settings = settings;
                host.Engine.Scenes.LoadImmediately(LobbyManager.LobbyScene);
                int team = i % 2;
                pilots.Add(BotPilot.Start(host.Engine, new BotSettings($"Bot {(team == 0 ? 'A' : 'B')}{i / 2 + 1}", team, "Bot match", Kills) { QuitAfterMatch = true }));
            }
            using var hostile = new HostileClient(settings, "Bot match");
            var scores = new (int A, int B)[hosts.Count];
            var kills = new int[hosts.Count];
            var clock = Stopwatch.StartNew();
            double next = 0;
            while (hosts.Any(h => !h.Engine.Platform.QuitRequested) && clock.Elapsed.TotalSeconds < Limit)
            {
                for (int i = 0; i < hosts.Count; i++)
                {
                    var host = hosts[i];
                    if (host.Engine.Platform.QuitRequested) continue;
                    host.Step();
                    if (host.Engine.Module<NetworkClientModule>().Client.CurrentRoom is { } room)
                        scores[i] = (room.Properties.GetInt("TeamA_Kills"), room.Properties.GetInt("TeamB_Kills"));
                    if (host.Engine.Find(MovementStateManager.MyStatsName)?.GetComponent<MyStats>() is { } stats) kills[i] = Math.Max(kills[i], stats.kills);
                }
                hostile.Step(clock.Elapsed.TotalSeconds);
                // Real time, as the headless game keeps it while connected.
                next += 1.0 / 60;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            double seconds = clock.Elapsed.TotalSeconds;
            bool ended = hosts.All(h => h.Engine.Platform.QuitRequested) && scores.All(s => Math.Max(s.A, s.B) >= Kills);
            int errors = hosts.Sum(h => h.MemoryLog.ErrorLines.Count());
            Print("bots", $"{PerTeam} against {PerTeam}, kill limit {Kills}");
            Print("match ended (every bot back in the lobby)", ended ? "yes" : $"no, stopped after {Limit:0} s");
            Print("duration", $"{seconds:0.0} s");
            Print("final score A : B (first client)", $"{scores[0].A} : {scores[0].B}");
            Print("every client agrees on the scores", scores.Distinct().Count() == 1 ? "yes" : "no: " + string.Join(", ", scores.Select(s => $"{s.A}:{s.B}")));
            Print("error lines written", errors.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int KillsOf(int team) => Enumerable.Range(0, hosts.Count).Where(i => i % 2 == team).Sum(i => kills[i]);
            int zombieKills = hosts.Max(h => h.MemoryLog.Lines.Count(l => l.StartsWith("Player is down called and the killer was  and", StringComparison.Ordinal)));
            Print("hostile client: attacks sent, still connected", $"{hostile.Attacks}, {(hostile.Connected ? "yes" : "no")}");
            Print("kills credited to the bots A : B (+ zombie kills for B)", $"{KillsOf(0)} : {KillsOf(1)} + {zombieKills}");
            Print("final score is the bots' own", (KillsOf(0), KillsOf(1) + zombieKills) == scores[0] ? "yes" : "no");
            var stills = pilots.Select(p => p.Stats.LongestStill).ToList();
            Print("longest a bot stood still (alive)", $"{stills.Max():0.0} s (median bot {stills.Order().ElementAt(stills.Count / 2):0.0} s)");
            Print("stalled bots (still for 10 s or more)", stills.Count(s => s >= 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int band = 0; band <= BotStats.BandEdges.Length; band++)
            {
                int shots = pilots.Sum(p => p.Stats.Shots[band]), hits = pilots.Sum(p => p.Stats.Hits[band]);
                string range = band == 0 ? $"under {BotStats.BandEdges[0]:0} m"
                    : band == BotStats.BandEdges.Length ? $"{BotStats.BandEdges[^1]:0} m and more"
                    : $"{BotStats.BandEdges[band - 1]:0}–{BotStats.BandEdges[band]:0} m";
                Print($"bot hits at {range}", shots == 0 ? "no shots" : $"{hits} of {shots} shots ({100.0 * hits / shots:0} %)");
            }
            foreach (var line in hosts.SelectMany(h => h.MemoryLog.ErrorLines).Distinct().Take(5)) Print("  error", line);
        }
        finally
        {
            foreach (var host in hosts) host.Dispose();
        }
    }
}
