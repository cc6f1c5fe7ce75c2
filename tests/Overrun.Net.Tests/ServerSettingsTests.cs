/*
 * Runs the settings loader by three routes: the real server as a child process, the embedded
 * server inside the test process, and RoomServerSettings.Load called directly. One table of bad
 * files feeds the first two, so both must explain a mistake with the same words. Write puts each
 * JSON text into a temporary folder owned by the test instance, and RunServer returns the exit
 * code with both output streams. Failures are expected as exactly one line, which is why the tests
 * count lines as well as match text.
 */
using System.Diagnostics;
using Overrun.Net.Server;

namespace Overrun.Net.Tests;

/// <summary>Settings files the server cannot run with, read by the standalone server and by the game's embedded one.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share this folder; Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("overrun-server-settings-").FullName;

    /// <summary>
    /// Each row holds a label shown when a case fails, the file's text, and a fragment the message
    /// must contain. In the last row 1500 is refused because twice the keep-alive of 1000 is 2000.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "truncated JSON", """{ "Port": 47810, "Applications": [""", "not valid JSON at line 1" },
        { "port as text", """{ "Port": "http" }""", "\"Port\" has a value of the wrong type; it must be a whole number." },
        { "port out of range", """{ "Port": 70000 }""", "\"Port\" must be 0 to 65535 (it is 70000)." },
        { "bind address that is no address", """{ "BindAddress": "everywhere" }""", "\"BindAddress\" must be an IPv4 address" },
        { "rate of zero", """{ "MessagesPerSecond": 0 }""", "\"MessagesPerSecond\" must be at least 1 (it is 0)." },
        { "negative connection limit", """{ "MaxConnections": -1 }""", "\"MaxConnections\" must be at least 1 (it is -1)." },
        { "empty application list", """{ "Applications": [] }""", "\"Applications\" must list at least one" },
        { "application without a version", """{ "Applications": [ { "AppId": "overrun" } ] }""", "\"Applications[0].Version\" must be a name" },
        { "null limit", """{ "MaxConnections": null }""", "\"MaxConnections\" is null; it must be a whole number." },
        { "directory without its scheme", """{ "Directory": "127.0.0.1:6379" }""", "\"Directory\": the directory address must look like redis://HOST:PORT" },
        { "directory with a password", """{ "Directory": "redis://:secret@127.0.0.1:6379" }""", "may not carry a password; set OVERRUN_DIRECTORY_PASSWORD instead" },
        { "directory entry outliving no keep-alive", """{ "DirectoryKeepAliveMs": 1000, "DirectoryTimeToLiveMs": 1500 }""", "\"DirectoryTimeToLiveMs\" must be at least twice \"DirectoryKeepAliveMs\"" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_standalone_server_refuses_a_bad_file_with_one_line_that_names_the_key(string what, string json, string expected)
    {
        string path = Write(json);
        var (exit, stdout, stderr) = RunServer("--settings", path, "--port", "0");
        Assert.True(exit == 2, $"{what}: exit {exit}\n{stdout}\n{stderr}");
        // Output ends with a newline, which would leave an empty last piece; dropping empty
        // entries keeps Single counting real lines.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        Assert.Contains(expected, line);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_embedded_server_reports_a_bad_file_in_one_line_and_hosts_nothing(string what, string json, string expected)
    {
        string path = Write(json);
        var lines = new List<string>();
        var game = new NetworkSettings { Address = "127.0.0.1", Port = 1, AppId = "overrun-test", AppVersion = "1" };
        // A bad file must give null rather than an exception, with the reason passed to the
        // callback.
        var server = EmbeddedRoomServer.TryStart(game, path, lines.Add);
        Assert.True(server is null, what);
        string line = Assert.Single(lines);
        Assert.Contains(expected, line);
        Assert.EndsWith("Not hosting a room server.", line);
    }

    [Fact]
    public void A_settings_file_in_a_folder_that_does_not_exist_is_refused_in_one_line()
    {
        // The parent folder is never created, so the attempt to write a default file there has to
        // fail.
        string path = Path.Combine(dir, "no-such-folder", "server.json");
        var (exit, _, stderr) = RunServer("--settings", path);
        Assert.Equal(2, exit);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Cannot write the default room server settings to {path}:", line);
    }

    [Fact]
    public void Unknown_keys_are_named_in_a_warning_and_the_rest_is_read()
    {
        string path = Write("""{ "MaxConection": 5, "MessagesPerSecond": 90 }""");
        var warnings = new List<string>();
        var settings = RoomServerSettings.Load(path, warnings.Add);
        Assert.Equal(90, settings.MessagesPerSecond);
        // The misspelt key must not reach MaxConnections, which keeps its default instead of
        // becoming 5.
        Assert.Equal(new RoomServerSettings().MaxConnections, settings.MaxConnections);
        Assert.Equal($"Room server settings {path}: unknown key \"MaxConection\" is ignored.", Assert.Single(warnings));
    }

    [Fact]
    public void The_default_file_reads_back_as_the_defaults()
    {
        string path = Write(new RoomServerSettings().ToJson());
        var warnings = new List<string>();
        // Comparing JSON text covers whatever ToJson writes, and the empty warning list shows that
        // the loader knows those keys.
        Assert.Equal(new RoomServerSettings().ToJson(), RoomServerSettings.Load(path, warnings.Add).ToJson());
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Exit code 2 marks arguments that cannot be used, and 1 a well-formed directory address where
    /// nothing answers.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--status" }, 2, "--status needs a directory")]
    [InlineData(new[] { "--status", "--directory", "redis://127.0.0.1:1" }, 1, "The directory redis://127.0.0.1:1 does not answer.")]
    [InlineData(new[] { "--directory", "tcp://127.0.0.1:6379" }, 2, "the directory address must look like redis://HOST:PORT")]
    public void The_status_view_and_the_directory_option_say_in_one_line_what_is_wrong(string[] args, int expectedExit, string expected)
    {
        var (exit, stdout, stderr) = RunServer(args);
        Assert.True(exit == expectedExit, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains(expected, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Write(string json)
    {
        string path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    private static (int Exit, string Stdout, string Stderr) RunServer(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Overrun.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // A fresh name that is not created here keeps settings on the developer's machine from
        // influencing the result.
        start.Environment["OVERRUN_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "overrun-no-config-" + Guid.NewGuid().ToString("N"));
        using var process = Process.Start(start)!;
        // Both streams are read before waiting, since a child that fills an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            // Killing the child closes its end of the pipe, so the pending read can finish and its
            // text can go into the failure message.
            process.Kill();
            Assert.Fail("The server did not exit: " + stdout.Result);
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
