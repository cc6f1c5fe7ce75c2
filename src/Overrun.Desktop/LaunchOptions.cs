/*
 * Turns the command-line arguments into one settings object that the rest of the program reads.
 * Parse starts from the defaults in the property initialisers, walks the arguments once from left
 * to right, and stops at the first mistake with a null result and a message. Rules that involve
 * several options are checked only after that walk, so the order of options does not matter. The
 * setters are private, so other classes can only read the result. Bots and the computed properties
 * combine the parsed values when they are asked for.
 */
using System.Globalization;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Desktop;

/// <summary>The command line of the game executable.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse or to the property initialisers. A new option,
    /// a changed default or a changed range has to be edited here as well, as with 1280x720, which
    /// is repeated in Width and Height.
    /// </summary>
    public const string Usage =
        """
        Usage: Overrun [options]
          --scene NAME        start in this scene instead of the first of the build list
          --size WxH          window (or headless screen) size in pixels, default 1280x720
          --touch             show the touch controls, with the mouse as the finger
          --seed N            seed of the game's random numbers (default 0)
          --log FILE          also write every log line to FILE
          --frames N          quit after N frames
          --screenshot FILE   save the last frame shown before quitting as a PNG
          --headless          run without a window (on the headless host)
          --dt SECONDS        frame time of headless, replayed and recorded runs (default 1/60)
          --input FILE        play an input script
          --record FILE       record the input into a script
          --no-shadows        draw without sun shadows
          --no-vsync          do not wait for the display between frames
          --no-batching       one draw call per mesh renderer (for measuring the batching)
          --whole-shadows     draw the whole shadow map every frame, never mend a static one (for measuring)
          --zombies N         in the town, a crowd of N more zombies in view down the main street (for measuring)
          --stats             print frame figures to the console when quitting
          --bot               play as a bot: through the lobby into a room, then the match; quits when it is over
          --name NAME         the bot's player name (default Bot)
          --team A|B          the bot's team (default A)
          --room NAME         the room the bot joins, or creates when it is missing (default Bots)
          --kills N           kill limit of a room the bot creates (default 20)
          --count N           with --headless: N bots in this process, each its own client, named NAME 1 to NAME N
          --coop              a room the bot creates is a co-op survival room (at --difficulty, Normal by default)
          --difficulty D      easy, normal or hard for the town and survival (kept in the preferences; a bot's only for its run)
          --help              show this text
        """;

    /// <summary>
    /// Null when --scene is absent. Besides choosing the start scene, the value decides whether a
    /// bot plays offline, through BotPlaysTown.
    /// </summary>
    public string? Scene { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Whether --size was given; otherwise the window takes the size stored in the options.</summary>
    public bool SizeGiven { get; private set; }
    public bool Touch { get; private set; }
    /// <summary>
    /// May be negative, since Parse accepts a leading sign here.
    /// </summary>
    public int Seed { get; private set; }
    public string? LogFile { get; private set; }
    /// <summary>
    /// Null means no limit. A value from Parse is at least 1, so a limited headless run steps at
    /// least one frame unless a quit is requested first.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// In seconds. A value from the command line is above 0 and at most 1.
    /// </summary>
    public float DeltaTime { get; private set; } = 1f / 60f;
    /// <summary>
    /// Kept apart from DeltaTime because passing --dt fixes the frame time even when the value
    /// equals the default.
    /// </summary>
    public bool DeltaTimeGiven { get; private set; }
    public string? InputScript { get; private set; }
    public string? RecordScript { get; private set; }
    public bool Shadows { get; private set; } = true;
    public bool VSync { get; private set; } = true;
    public bool Batching { get; private set; } = true;

    /// <summary>
    /// Stored the other way round from its option: --whole-shadows sets it to false.
    /// </summary>
    public bool StaticShadows { get; private set; } = true;

    /// <summary>
    /// Zero means the option was absent, because Parse rejects anything below 1.
    /// </summary>
    public int Zombies { get; private set; }
    public bool Stats { get; private set; }
    public bool Help { get; private set; }
    public bool Bot { get; private set; }
    public string BotName { get; private set; } = "Bot";

    /// <summary>0 for team A, 1 for team B.</summary>
    public int BotTeam { get; private set; }

    /// <summary>Whether a room the bot creates is a co-op room.</summary>
    public bool BotCoop { get; private set; }
    public string BotRoom { get; private set; } = "Bots";
    public int BotKills { get; private set; } = 20;
    /// <summary>
    /// Parse lets a value above 1 through only together with --bot and --headless, and not when the
    /// bot plays the town or survival.
    /// </summary>
    public int BotCount { get; private set; } = 1;

    /// <summary>The difficulty asked for on the command line, or null to keep the stored one.</summary>
    public Difficulty? Difficulty { get; private set; }

    /// <summary>Whether the bot plays the single-player town (or survival) instead of the online match.</summary>
    public bool BotPlaysTown => Bot && Scene is LevelScene.Name or SurvivalScene.Name;

    /// <summary>Replays and recordings step a fixed frame time so the same input gives the same run.</summary>
    public bool FixedDeltaTime => Headless || InputScript is not null || RecordScript is not null || DeltaTimeGiven;

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // With no arguments the loop does not run and this object is returned with its defaults,
        // which is a valid result.
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the argument after the current option and moves the loop index past it, so
            // call it once per option. It gives null at the end of the list or when the next
            // argument starts with "--", which then stays unread. A single dash is let through, so
            // "--seed -5" works.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // Option names must match exactly, including case. Repeating an option is allowed and
            // the later one wins: "--seed 1 --seed 2" leaves 2.
            switch (arg)
            {
                // The value is stored before it is tested. A stored null does no harm, because
                // Fail makes Parse return null and the half-filled object is dropped.
                case "--scene": if ((o.Scene = Value()) is null) return Fail(out error, "--scene needs a scene name."); break;
                case "--size":
                    {
                        string? v = Value();
                        // A missing value makes parts null, which fails the length pattern below
                        // just as "1280" (one part) or "1x2x3" (three parts) does.
                        var parts = v?.Split('x', 'X');
                        // NumberStyles.None admits digits only, so signs and spaces are refused.
                        // The parts are parsed only once there are exactly two, and both limits,
                        // 64 and 16384, are themselves accepted.
                        if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                            return Fail(out error, $"--size needs WIDTHxHEIGHT between 64 and 16384, like 1280x720 (got \"{v}\").");
                        o.Width = w; o.Height = h; o.SizeGiven = true;
                        break;
                    }
                case "--touch": o.Touch = true; break;
                case "--seed":
                    {
                        string? v = Value();
                        // TryParse returns false for null, so a missing value takes the same error
                        // path as a malformed one and shows as got "".
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return Fail(out error, $"--seed needs a whole number (got \"{v}\").");
                        o.Seed = seed;
                        break;
                    }
                case "--log": if ((o.LogFile = Value()) is null) return Fail(out error, "--log needs a file."); break;
                case "--zombies":
                    {
                        string? v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return Fail(out error, $"--zombies needs a positive whole number (got \"{v}\").");
                        o.Zombies = n;
                        break;
                    }
                case "--frames":
                    {
                        string? v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return Fail(out error, $"--frames needs a positive whole number (got \"{v}\").");
                        o.Frames = n;
                        break;
                    }
                case "--screenshot": if ((o.Screenshot = Value()) is null) return Fail(out error, "--screenshot needs a file."); break;
                case "--headless": o.Headless = true; break;
                case "--dt":
                    {
                        string? v = Value();
                        // Written as !(dt > 0f) rather than dt <= 0f so that "NaN", which float
                        // parsing accepts, is refused: every comparison with NaN is false. Exactly
                        // 1 passes, and infinity fails the upper bound.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                            return Fail(out error, $"--dt needs seconds between 0 and 1, like 0.016667 (got \"{v}\").");
                        o.DeltaTime = dt; o.DeltaTimeGiven = true;
                        break;
                    }
                case "--input": if ((o.InputScript = Value()) is null) return Fail(out error, "--input needs a file."); break;
                case "--record": if ((o.RecordScript = Value()) is null) return Fail(out error, "--record needs a file."); break;
                case "--no-shadows": o.Shadows = false; break;
                case "--no-vsync": o.VSync = false; break;
                case "--no-batching": o.Batching = false; break;
                case "--whole-shadows": o.StaticShadows = false; break;
                case "--stats": o.Stats = true; break;
                // Only sets a flag and parsing goes on, so a mistake in a later argument still
                // gives an error instead of the help.
                case "--help" or "-h": o.Help = true; break;
                case "--bot": o.Bot = true; break;
                case "--coop": o.BotCoop = true; break;
                case "--name":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v) || v.Length > 32) return Fail(out error, "--name needs a player name of 1 to 32 characters.");
                        o.BotName = v;
                        break;
                    }
                case "--team":
                    {
                        string? v = Value();
                        // Checking all four spellings first means the line that sets the team can
                        // treat anything other than A as B.
                        if (v is not ("A" or "a" or "B" or "b")) return Fail(out error, $"--team needs A or B (got \"{v}\").");
                        o.BotTeam = v is "A" or "a" ? 0 : 1;
                        break;
                    }
                case "--room":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v) || v.Length > 64) return Fail(out error, "--room needs a room name of 1 to 64 characters.");
                        o.BotRoom = v;
                        break;
                    }
                case "--kills":
                    {
                        string? v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000) return Fail(out error, $"--kills needs a whole number from 1 to 1000 (got \"{v}\").");
                        o.BotKills = n;
                        break;
                    }
                case "--count":
                    {
                        string? v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 16) return Fail(out error, $"--count needs a whole number from 1 to 16 (got \"{v}\").");
                        o.BotCount = n;
                        break;
                    }
                case "--difficulty":
                    {
                        string? v = Value();
                        // The position of the name found becomes the enum value through the cast
                        // below, so DifficultyTuning.Names must keep the same order as the
                        // Difficulty members. Case is ignored, and a missing value matches no name
                        // and gives -1.
                        int index = Array.FindIndex(DifficultyTuning.Names, n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
                        if (index < 0) return Fail(out error, $"--difficulty needs easy, normal or hard (got \"{v}\").");
                        o.Difficulty = (Difficulty)index;
                        break;
                    }
                // Values are consumed by their own options, so a stray word such as "town" without
                // --scene also ends up here.
                default: return Fail(out error, $"Unknown option \"{arg}\".");
            }
        }
        // "--count 1" passes without --bot, since it equals the default and changes nothing.
        if (o.BotCount > 1 && !(o.Bot && o.Headless)) return Fail(out error, "--count needs --bot and --headless.");
        if (o.BotCount > 1 && o.BotPlaysTown) return Fail(out error, "--count plays online matches; the town is played by one bot.");
        return o;
    }

    /// <summary>The bots this run plays, one per client; empty without --bot.</summary>
    public IReadOnlyList<BotSettings> Bots()
    {
        // Also empty when the bot plays the town or survival, because these settings describe
        // online matches: a room, a team and a kill limit.
        if (!Bot || BotPlaysTown) return [];
        // The full name is needed because plain Difficulty means the nullable property inside this
        // class, not the enum.
        var room = Difficulty ?? Overrun.Game.Scripts.Survival.Difficulty.Normal;
        // A single bot keeps its name as given, without a number.
        if (BotCount == 1) return [new(BotName, BotTeam, BotRoom, BotKills) { QuitAfterMatch = true, Coop = BotCoop, RoomDifficulty = room }];
        // With the name "Bot" and a count of 3 this gives "Bot 1", "Bot 2" and "Bot 3". They
        // differ only in name: team, room, kill limit and difficulty are shared.
        return Enumerable.Range(1, BotCount)
            .Select(i => new BotSettings($"{BotName} {i}", BotTeam, BotRoom, BotKills) { QuitAfterMatch = true, Coop = BotCoop, RoomDifficulty = room }).ToList();
    }

    /// <summary>
    /// Always returns null. Its return type matches Parse, so a case can set the error and leave in
    /// one statement.
    /// </summary>
    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
