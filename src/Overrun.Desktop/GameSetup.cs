using System.Runtime.CompilerServices;
using MultiplayerPhoton;
using Overrun.Desktop.InputScript;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.Survival;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Desktop;

/// <summary>Builds the engine the same way for the window and for headless runs: log, preferences, platform, scenes, input.</summary>
internal static class GameSetup
{
    public const string LogFileName = "overrun.log";

    /// <summary>Gives <paramref name="engine"/> its logs, platform and scenes and loads the start scene; false after printing why not.</summary>
    /// <param name="sharedLog">The sink of --log when several engines of this process write to one file; null opens it here.</param>
    public static bool Configure(GameEngine engine, LaunchOptions options, TextWriter errors, TextLogSink? sharedLog = null)
    {
        if (!options.Headless) PrepareAhead();
        var extraLog = sharedLog;
        if (extraLog is null && options.LogFile is not null && (extraLog = OpenLog(options, errors)) is null) return false;

        engine.Log.AddSink(TextLogSink.Console());
        // A bot leaves the player's own log (and preferences) alone: a person may be playing on this machine.
        if (!options.Bot)
        {
            try { engine.Log.AddSink(TextLogSink.File(Path.Combine(UserFolders.Data, LogFileName), capBytes: TextLogSink.DefaultFileCapBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Cannot write the log in {UserFolders.Data}: {e.Message}");
            }
        }
        if (extraLog is not null) engine.Log.AddSink(extraLog);

        var platform = engine.Platform;
        platform.TouchControls = options.Touch;
        platform.Today = () => DateOnly.FromDateTime(DateTime.Now);
        var settings = new GameSettings(engine.Preferences);
        settings.ApplyToPlatform(platform);
        settings.ApplyToAudio(engine.Module<Overrun.Engine.Audio.AudioSystem>());
        if (options.SizeGiven)
        {
            platform.RequestedWindowWidth = options.Width;
            platform.RequestedWindowHeight = options.Height;
            platform.Fullscreen = false;
        }
        platform.ScreenWidth = platform.RequestedWindowWidth;
        platform.ScreenHeight = platform.RequestedWindowHeight;

        // The game hosts the room service itself when its settings point at this machine.
        var network = engine.Module<NetworkClientModule>();
        network.EmbeddedServerFactory = (settings, log) => EmbeddedRoomServer.TryStart(settings, RoomServerSettings.DefaultPath, log);
        // A player's game searches the local network for servers; a headless run (bots, scripted
        // checks) has no one to show them to and keeps its search on this machine.
        if (!options.Headless) network.DefaultSettings = new NetworkSettings { DiscoveryTargets = NetworkSettings.LocalNetworkTargets };

        if (options.Difficulty is { } difficulty) DifficultyTuning.Write(engine.Preferences, difficulty);
        GameScenes.Register(engine.Scenes);
        var list = engine.Scenes.BuildList;
        if (list.Count == 0)
        {
            errors.WriteLine("The game has no scenes.");
            return false;
        }
        string scene = options.Scene ?? (options.Bot ? LobbyManager.LobbyScene : list[0].Name);
        if (engine.Scenes.IndexOf(scene) < 0)
        {
            errors.WriteLine($"No scene named \"{scene}\". Scenes: {string.Join(", ", list.Select(d => d.Name))}.");
            return false;
        }
        if (options.Zombies > 0 && scene != LevelScene.Name)
        {
            errors.WriteLine($"--zombies fills the town (--scene {LevelScene.Name}), not \"{scene}\".");
            return false;
        }
        engine.Scenes.LoadImmediately(scene);
        if (options.Zombies > 0) ZombieCrowd.Add(engine, options.Zombies);
        return true;
    }

    /// <summary>
    /// Starts synthesising the sounds, building the town's slowest meshes and the zombies' animations on
    /// the thread pool, side by side, while this thread sets up the engine and the first scene: the window shows its first
    /// frame sooner. A build that fails here fails again, and is reported, where the scene asks for it.
    /// </summary>
    private static void PrepareAhead()
    {
        Action sounds = () => RuntimeHelpers.RunClassConstructor(typeof(SoundBank).TypeHandle);
        var zombieMoves = Enum.GetValues<ZombieKind>().Select(kind => (Action)(() => ZombieAnimations.ControllerFor(kind)));
        foreach (var job in TownBuilder.MeshJobs().Prepend(sounds).Concat(zombieMoves))
            ThreadPool.QueueUserWorkItem(static build =>
            {
                try { build(); }
                catch (Exception) { }
            }, job, preferLocal: false);
    }

    /// <summary>The sink of --log, or null after printing why it cannot be written.</summary>
    public static TextLogSink? OpenLog(LaunchOptions options, TextWriter errors)
    {
        if (options.LogFile is not { } logPath) return null;
        try { return TextLogSink.File(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Cannot write the log file \"{logPath}\": {e.Message}");
            return null;
        }
    }

    /// <summary>The input pipeline with the script to play and the recording to write, or null after printing why not.</summary>
    public static InputPipeline? CreateInput(LaunchOptions options, TextWriter errors)
    {
        ScriptPlayer? player = null;
        if (options.InputScript is { } path)
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"Cannot read the input script \"{path}\": {e.Message}");
                return null;
            }
            var problems = new List<string>();
            var events = InputScriptFile.Parse(text, problems);
            if (problems.Count > 0)
            {
                foreach (var p in problems) errors.WriteLine($"{path}: {p}");
                return null;
            }
            player = new ScriptPlayer(events);
        }
        ScriptRecorder? recorder = null;
        if (options.RecordScript is { } recordPath)
        {
            try { recorder = new ScriptRecorder(recordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"Cannot write the input recording \"{recordPath}\": {e.Message}");
                return null;
            }
        }
        return new InputPipeline(player, recorder);
    }
}
