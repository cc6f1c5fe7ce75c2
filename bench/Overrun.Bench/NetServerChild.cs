using System.Diagnostics;
using System.Runtime.CompilerServices;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// The room server in a process of its own, so that the load test measures the server's CPU time
/// and memory apart from the clients'. The benchmark starts this same executable with
/// OVERRUN_NET_BENCH_ROLE=server; this initializer then serves until stdin closes, answering
/// "stats" with a line of figures.
/// </summary>
internal static class NetServerChild
{
    public const string RoleVariable = "OVERRUN_NET_BENCH_ROLE";

    /// <summary>Set to a directory's address for a server that joins it, or to "alone" for the same server without one; either way room entries are not throttled, as the directory benchmark makes many.</summary>
    public const string DirectoryVariable = "OVERRUN_NET_BENCH_DIRECTORY";

#pragma warning disable CA2255 // a module initializer is the one hook that runs before the benchmark runner's Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        if (Environment.GetEnvironmentVariable(RoleVariable) != "server") return;
        var settings = new RoomServerSettings
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Applications = [new ApplicationKey("overrun-bench", "1")],
            MessagesPerSecond = 1000,
            BytesPerSecond = 1 << 20,
            // Every load client connects, and makes its room, from this one address.
            MaxConnectionsPerAddress = 1000,
            MaxRoomsPerAddress = 100,
        };
        if (Environment.GetEnvironmentVariable(DirectoryVariable) is { Length: > 0 } directory)
            settings = settings with { Directory = directory == "alone" ? "" : directory, PublicAddress = "127.0.0.1", RoomEntryCooldownMs = 0, MaxRoomsPerAddress = 1000, MaxConnectionsPerAddress = 2000 };
        var server = new RoomServer(settings);
        if (!server.Start()) Environment.Exit(1);
        Console.WriteLine($"READY {server.Port}");
        Console.Out.Flush();
        var self = Process.GetCurrentProcess();
        string? line;
        while ((line = Console.ReadLine()) is not null)
        {
            if (line != "stats") continue;
            self.Refresh();
            Console.WriteLine($"STATS {self.TotalProcessorTime.TotalMilliseconds:0} {self.WorkingSet64} {GC.GetTotalMemory(false)} {server.ConnectionCount} {server.RoomCount} {GC.GetTotalAllocatedBytes()}");
            Console.Out.Flush();
        }
        server.Stop();
        Environment.Exit(0);
    }

    /// <summary>A handle on a running child server.</summary>
    internal sealed class Handle : IDisposable
    {
        private readonly Process process;

        /// <param name="directory">A directory to join, "alone" for the same settings without one, or null for the load test's server.</param>
        public Handle(string? directory = null)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(NetServerChild).Assembly.Location);
            start.Environment[RoleVariable] = "server";
            if (directory is not null) start.Environment[DirectoryVariable] = directory;
            process = Process.Start(start)!;
            string ready = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server child did not start.");
            Port = int.Parse(ready.Split(' ')[1]);
        }

        public int Port { get; }

        public (double CpuMs, long WorkingSet, long ManagedHeap, int Connections, int Rooms, long Allocated) Stats()
        {
            process.StandardInput.WriteLine("stats");
            process.StandardInput.Flush();
            var parts = process.StandardOutput.ReadLine()!.Split(' ');
            return (double.Parse(parts[1]), long.Parse(parts[2]), long.Parse(parts[3]), int.Parse(parts[4]), int.Parse(parts[5]), long.Parse(parts[6]));
        }

        /// <summary>Ends the server as a crash would: no goodbye to its clients or its directory.</summary>
        public void Kill() => process.Kill();

        public void Dispose()
        {
            if (process.HasExited)
            {
                process.Dispose();
                return;
            }
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill();
            process.Dispose();
        }
    }
}
