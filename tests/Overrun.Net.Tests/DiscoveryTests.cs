/*
 * Checks what ServerDiscovery puts in its list, takes out of it and ignores, against real room
 * servers and a socket with scripted replies. Each test builds settings through SearchFor, then
 * hands a condition to Until, which alternates Search and Service on the test's thread until the
 * condition holds. For the wrong answers, FakeServer reads a query, and Answer and Wrong build the
 * datagrams from that same query, so a reply differs from a valid one in the single point under
 * test. The fake replies on its own network thread, so its counter is shared between threads.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Overrun.Net.Client;
using Overrun.Net.Discovery;
using Overrun.Net.Protocol;
using Overrun.Net.Server;

namespace Overrun.Net.Tests;

/// <summary>The search for servers, on the loopback network only: real servers, real clients, and a fake server that answers wrongly.</summary>
public class DiscoveryTests
{
    private static NetworkSettings SearchFor(NetworkSettings settings, params string[] targets) => settings with { DiscoveryTargets = [.. targets] };

    /// <summary>Searches every 0.3 s until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    private static void Until(ServerDiscovery discovery, Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        // Starting at -1 makes the first pass search at once: 0 - (-1) is already over 0.3.
        double lastSearch = -1;
        while (true)
        {
            if (watch.Elapsed.TotalSeconds - lastSearch >= 0.3)
            {
                lastSearch = watch.Elapsed.TotalSeconds;
                Assert.True(discovery.Search());
            }
            // Answers are taken in here, so Service has to run before the condition looks at the
            // list. The condition in turn comes before the time check, so a result that arrives on
            // the last pass still counts.
            discovery.Service();
            if (condition()) return;
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"Timed out waiting until {what}: found {string.Join("; ", discovery.Servers)}.");
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void ASearchFindsAServerOnLoopbackWithItsNameRoomsPlayersAndPingAndForgetsItOnceItStops()
    {
        using var h = new NetHarness();
        var anna = h.Client("Anna");
        h.Client("Bert");
        Assert.True(anna.Client.CreateRoom("Room 1"));
        h.Until(() => anna.Client.InRoom, "Anna creates a room");

        // 0.8 s spans at least two of the 0.3 s searches, so one lost answer does not drop a live
        // server, yet a stopped one leaves the list well within Until's ten seconds.
        using var discovery = new ServerDiscovery(SearchFor(h.Settings, "127.0.0.1")) { ForgetAfterSeconds = 0.8 };
        // The pattern asks for exactly one server with one room. An answer sent before the room
        // was counted would show 0 rooms, so the wait is on the room and not just on the server.
        Until(discovery, () => discovery.Servers is [{ Rooms: 1 }], "the server is listed with its room");
        var server = discovery.Servers[0];
        Assert.Equal(h.Server.Discovery!.Name, server.Name);
        Assert.Equal(Environment.MachineName, server.Name); // no name set: this machine's
        Assert.Equal($"127.0.0.1:{h.Server.Port}", server.AddressText);
        // Bert is in no room and still counts: the figure is of connected players, not of those in
        // rooms.
        Assert.Equal(2, server.Players);
        Assert.True(server.IsOnThisMachine);
        Assert.InRange(server.PingMs, 0, 500);

        h.Server.Stop();
        Until(discovery, () => discovery.Servers.Count == 0, "the stopped server leaves the list");
    }

    [Fact]
    public void OnlyServersThatServeTheApplicationAndAnswerAreListed()
    {
        // Port 0 lets the system pick a free port, so the three servers cannot collide; their Port
        // is read after Start for that reason.
        RoomServer Start(string app, bool answer, string name) =>
            new(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(app, "1")], AnswerDiscovery = answer, ServerName = name });
        using var answering = Start("overrun-test", true, "  Hall\tof fame  ");
        using var silent = Start("overrun-test", false, "Silent");
        using var foreign = Start("someone-else", true, "Foreign");
        foreach (var s in new[] { answering, silent, foreign }) Assert.True(s.Start());
        var settings = new NetworkSettings { Port = answering.Port, AppId = "overrun-test", AppVersion = "1" };

        using var discovery = new ServerDiscovery(SearchFor(settings, "127.0.0.1", $"127.0.0.1:{silent.Port}", $"127.0.0.1:{foreign.Port}"));
        // Waiting for the foreign server to have ignored three searches proves that the searches
        // reached it. Without that, its absence from the list could just mean that nothing had
        // arrived yet.
        Until(discovery, () => discovery.Servers.Count > 0 && foreign.Discovery!.Ignored >= 3, "the foreign server has ignored three searches");
        Assert.Equal(["Hallof fame"], discovery.Servers.Select(s => s.Name)); // control characters and outer blanks go
        Assert.Null(silent.Discovery);
        Assert.Equal(0, foreign.Discovery!.Answered);
    }

    /// <summary>Ways to get an answer wrong, each made from the query it answers.</summary>
    public static TheoryData<string> WrongAnswers => new()
    {
        "garbage", "oversized", "a trailing byte", "another nonce", "another application", "another version of the application",
        "another format version", "the query sent back", "port 0", "a control character in the name", "a name too long",
    };

    [Theory]
    [MemberData(nameof(WrongAnswers))]
    public void AWrongAnswerIsIgnoredAndTheRightOneAfterItCounts(string wrong)
    {
        // The wrong datagram goes out first, so the test also shows that a bad answer does not
        // stop the search from taking a good one to the same query.
        using var fake = new FakeServer(query => [Wrong(wrong, query), Answer(query, name: "Right")]);
        var settings = new NetworkSettings { Port = fake.Port, AppId = "overrun-test", AppVersion = "1" };
        using var discovery = new ServerDiscovery(SearchFor(settings, "127.0.0.1"));
        Until(discovery, () => discovery.Servers.Count > 0 && discovery.IgnoredAnswers > 0, "the right answer is taken and the wrong one ignored");
        Assert.Equal(["Right"], discovery.Servers.Select(s => s.Name));
        // Two datagrams leave per query, one of them wrong, so half the count must have been
        // ignored: 2 sent gives 1, 6 sent gives 3.
        Assert.Equal(fake.Answers / 2, discovery.IgnoredAnswers);
    }

    private static byte[] Answer(DiscoveryQuery q, string name = "Wrong", int port = 40000, long serverId = 2) =>
        Write(w => DiscoveryFormat.WriteAnswer(w, new DiscoveryAnswer(q.Nonce, q.AppId, q.AppVersion, serverId, name, port, 1, 1)));

    private static byte[] Wrong(string how, DiscoveryQuery q)
    {
        // A fresh, valid answer for each call, so the cases below may extend it or change it in
        // place.
        byte[] right = Answer(q);
        switch (how)
        {
            case "garbage": return [1, 2, 3, 4, 5, 6, 7, 8, 9];
            // The start is a complete valid answer, so the length is what has to give it away: it
            // exceeds MaxAnswerBytes by the size of that answer.
            case "oversized": return [.. right, .. new byte[DiscoveryFormat.MaxAnswerBytes]];
            case "a trailing byte": return [.. right, 0];
            case "another nonce": return Answer(q with { Nonce = q.Nonce + 1 });
            case "another application": return Answer(q with { AppId = "someone-else" });
            case "another version of the application": return Answer(q with { AppVersion = "2" });
            case "another format version": right[4] = 2; return right;
            case "the query sent back": return Write(w => DiscoveryFormat.WriteQuery(w, q));
            case "port 0": return Answer(q, port: 0);
            case "a control character in the name": return WithRawName(q, "Wr\u0007ng");
            case "a name too long": return WithRawName(q, new string('W', DiscoveryFormat.MaxNameLength + 1));
            // A label added to WrongAnswers without a case here throws instead of passing off a
            // valid answer as a wrong one.
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>An answer with a name as given: the writer itself cleans names and cuts them to the limit.</summary>
    private static byte[] WithRawName(DiscoveryQuery q, string name)
    {
        var w = new WireWriter(512);
        DiscoveryFormat.WriteAnswer(w, new DiscoveryAnswer(q.Nonce, q.AppId, q.AppVersion, 2, "", 40000, 1, 1));
        // Steps back over the last byte, where the name's own encoding begins, and writes the raw
        // name there. This holds only while the name is the last field of the answer.
        w.Reset(w.Length - 1);
        w.WriteString(name);
        return w.ToArray();
    }

    private static byte[] Write(Action<WireWriter> write)
    {
        var w = new WireWriter(512);
        write(w);
        return w.ToArray();
    }

    /// <summary>A loopback socket that answers every query it can read with the datagrams <paramref name="reply"/> makes from it.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly NetManager manager;
        private int answers;

        public FakeServer(Func<DiscoveryQuery, byte[][]> reply)
        {
            var listener = new EventBasedNetListener();
            // With UnsyncedEvents the handler runs on LiteNetLib's own thread, so nobody has to
            // poll the fake; that is why the counter goes through Interlocked and Volatile.
            manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
            listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
            {
                if (!DiscoveryFormat.TryReadQuery(reader.RawData, reader.Position, reader.AvailableBytes, out var query)) return;
                foreach (var datagram in reply(query))
                {
                    manager.SendUnconnectedMessage(datagram, from);
                    // Counts datagrams, not queries: a reply of two adds two.
                    Interlocked.Increment(ref answers);
                }
            };
            Assert.True(manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        }

        public int Port => manager.LocalPort;

        public int Answers => Volatile.Read(ref answers);

        public void Dispose() => manager.Stop();
    }
}
