using System.Runtime.InteropServices;
using Overrun.Net.Server;

namespace Overrun.Server;

/// <summary>
/// The standalone room server: <c>Overrun.Server [--settings file] [--bind address] [--port n]
/// [--directory redis://HOST:PORT] [--public-address host] [--status]</c>.
/// The settings file (JSON, written with the defaults when missing; without the option,
/// "server.json" in the configuration folder when it exists, the file the game's embedded server
/// reads too) sets the applications served and the limits; the options override its address, port
/// and directory. With a directory the server joins the other servers of that store in one lobby;
/// <c>--status</c> prints what the directory holds (servers, their load, rooms) and exits.
/// Stops cleanly on SIGINT or SIGTERM.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        RoomServerSettings settings;
        try
        {
            settings = ParseArguments(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (status) return PrintStatus(settings);

        using var stopping = new ManualResetEventSlim();
        using var server = new RoomServer(settings, Log);
        if (!server.Start()) return 1;
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        stopping.Wait();
        Log("Shutting down.");
        server.Stop();
        return 0;

        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true; // we stop ourselves, after saying goodbye to the clients
            stopping.Set();
        }
    }

    private const string Usage = "Usage: Overrun.Server [--settings file] [--bind address] [--port n] [--directory redis://HOST:PORT] [--public-address host] [--status]";

    private static bool status;

    private static int PrintStatus(RoomServerSettings settings)
    {
        if (string.IsNullOrEmpty(settings.Directory))
        {
            Console.Error.WriteLine("--status needs a directory: --directory redis://HOST:PORT, or \"Directory\" in the settings.");
            return 2;
        }
        try
        {
            Console.Write(DirectoryStatus.Read(DirectoryAddress.Parse(settings.Directory, out _)!));
            return 0;
        }
        catch (DirectoryUnreachableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static RoomServerSettings ParseArguments(string[] args)
    {
        var settings = new RoomServerSettings();
        string? directory = null;
        string? publicAddress = null;
        string? bind = null;
        int? port = null;
        bool settingsGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--settings":
                    string path = Value();
                    settingsGiven = true;
                    if (File.Exists(path)) settings = RoomServerSettings.Load(path, Log);
                    else WriteDefaults(path, settings);
                    break;
                case "--bind": bind = Value(); break;
                case "--directory": directory = Value(); break;
                case "--public-address": publicAddress = Value(); break;
                case "--status": status = true; break;
                case "--port":
                    port = int.TryParse(Value(), out int p) && p is >= 0 and <= 65535 ? p : throw new ArgumentException("--port needs a number from 0 to 65535.");
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    Environment.Exit(0);
                    break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        if (!settingsGiven && File.Exists(RoomServerSettings.DefaultPath))
        {
            settings = RoomServerSettings.Load(RoomServerSettings.DefaultPath, Log);
            Log($"Read the settings from {RoomServerSettings.DefaultPath}.");
        }
        if (bind is not null) settings = settings with { BindAddress = bind };
        if (port is not null) settings = settings with { Port = port.Value };
        if (directory is not null) settings = settings with { Directory = directory };
        if (publicAddress is not null) settings = settings with { PublicAddress = publicAddress };
        if (settings.Problem() is { } problem) throw new SettingsException("Room server settings: " + problem);
        return settings;
    }

    private static void WriteDefaults(string path, RoomServerSettings defaults)
    {
        try
        {
            File.WriteAllText(path, defaults.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SettingsException($"Cannot write the default room server settings to {path}: {e.Message}");
        }
        Log($"Wrote the default settings to {path}.");
    }

    private static readonly object LogLock = new();

    private static void Log(string line)
    {
        lock (LogLock) Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }
}
