using System.Net;
using Overrun.Net.Discovery;
using Overrun.Net.Protocol;
using Overrun.Net.Server;

namespace Overrun.Net.Tests;

/// <summary>What the server answers to a query, decided without a socket, at chosen times.</summary>
public class DiscoveryResponderTests
{
    private static readonly IPEndPoint Anna = new(IPAddress.Parse("192.168.1.20"), 50000);

    /// <summary>
    /// Serves one application, with 3 rooms and 7 players; for any other key the lookup gives null,
    /// which stands for not served.
    /// </summary>
    private static DiscoveryResponder Responder(string name = "Hall") =>
        new(name, key => key == new ApplicationKey("overrun-test", "1") ? (3, 7) : null, () => 47810);

    private static byte[] Query(int nonce = 5, string appId = "overrun-test")
    {
        var w = new WireWriter(DiscoveryFormat.MaxQueryBytes);
        DiscoveryFormat.WriteQuery(w, new DiscoveryQuery(nonce, appId, "1"));
        return w.ToArray();
    }

    private static int Ask(DiscoveryResponder responder, byte[] query, double now, IPEndPoint? from = null) =>
        responder.Answer(from ?? Anna, query, 0, query.Length, now);

    [Fact]
    public void AnAnswerNamesTheServerAndIsNeverLongerThanTheQueryEvenWithTheLongestNames()
    {
        var r = Responder(new string('€', 40)); // cut to 32 characters of three bytes each
        var w = new WireWriter(DiscoveryFormat.MaxQueryBytes);
        // Two bytes per character in UTF-8, so the name is at its limit in characters and longer
        // still in bytes.
        string longestApp = new('é', ProtocolLimits.MaxNameLength);
        DiscoveryFormat.WriteQuery(w, new DiscoveryQuery(9, longestApp, longestApp));
        // Accepts any application and reports the largest counts and port, so nothing in the
        // answer could be bigger. The name comes from the first responder, already cut.
        var longest = new DiscoveryResponder(r.Name, _ => (int.MaxValue, int.MaxValue), () => 65535);
        int length = longest.Answer(Anna, w.Buffer, 0, w.Length, 0);
        // The lower bound of 1 matters too: a length of 0 would mean no answer and would otherwise
        // pass as short enough.
        Assert.InRange(length, 1, w.Length);

        Assert.True(DiscoveryFormat.TryReadAnswer([.. longest.LastAnswer], 0, length, out var answer));
        Assert.Equal((9, longestApp, new string('€', 32), 65535, longest.ServerId), (answer.Nonce, answer.AppId, answer.Name, answer.Port, answer.ServerId));

        byte[] query = Query();
        Assert.True(Ask(r, query, 0) > 0);
        Assert.True(DiscoveryFormat.TryReadAnswer([.. r.LastAnswer], 0, r.LastAnswer.Length, out answer));
        Assert.Equal((5, "overrun-test", "1", 47810, 3, 7), (answer.Nonce, answer.AppId, answer.AppVersion, answer.Port, answer.Rooms, answer.Players));
    }

    public static TheoryData<string, byte[]> NotQueries()
    {
        byte[] q = Query();
        // Changes one byte in a copy, so each case differs from a valid query in a single place
        // and the shared array stays intact for the next.
        byte[] Changed(int at, byte value) { var c = (byte[])q.Clone(); c[at] = value; return c; }
        return new()
        {
            { "empty", [] },
            { "another magic", Changed(0, (byte)'X') },
            { "another format version", Changed(4, 2) },
            { "an answer's kind", Changed(5, DiscoveryFormat.AnswerKind) },
            { "a padding byte not zero", Changed(q.Length - 1, 1) },
            { "padding one byte short", q[..^1] },
            { "a byte too many", [.. q, 0] },
            { "longer than any query", [.. q, .. new byte[DiscoveryFormat.MaxQueryBytes]] },
            { "an application not served", Query(appId: "someone-else") },
        };
    }

    [Theory]
    [MemberData(nameof(NotQueries))]
    public void WhatIsNotAQueryForAnApplicationServedHereGetsNoAnswer(string what, byte[] datagram)
    {
        var r = Responder();
        Assert.Equal(0, Ask(r, datagram, 0));
        // The datagram counts as ignored, not as answered. The proper query that follows shows
        // that refusing it left the responder working.
        Assert.Equal((0, 1), (r.Answered, r.Ignored));
        Assert.True(Ask(r, Query(), 0) > 0, what); // the same responder answers a proper query
    }

    [Theory]
    [InlineData("255.255.255.255", 50000)]
    [InlineData("224.0.0.1", 50000)]
    [InlineData("0.0.0.0", 50000)]
    [InlineData("192.168.1.20", 0)]
    [InlineData("192.168.7.255", 50000)] // the directed broadcast of one of this machine's networks
    [InlineData("127.255.255.255", 50000)]
    public void AQueryFromABroadcastMulticastOrEmptySenderGetsNoAnswer(string address, int port)
    {
        var r = new DiscoveryResponder("Hall", _ => (3, 7), () => 47810, () => new HashSet<IPAddress>(DiscoveryResponder.InterfaceBroadcasts()) { IPAddress.Parse("192.168.7.255") });
        Assert.Equal(0, Ask(r, Query(), 0, new IPEndPoint(IPAddress.Parse(address), port)));
    }

    [Fact]
    public void EachAddressGetsABurstThenFourAnswersASecondAndAllAddressesTogetherAreCapped()
    {
        var r = Responder();
        byte[] q = Query();
        int Answers(IPEndPoint from, double now, int asks) => Enumerable.Range(0, asks).Count(_ => Ask(r, q, now, from) > 0);

        Assert.Equal(DiscoveryResponder.SourceBurst, Answers(Anna, 0, 100));
        Assert.Equal(1, Answers(Anna, 0.25, 100));
        Assert.Equal(4, Answers(Anna, 1.25, 100));
        var bert = new IPEndPoint(IPAddress.Parse("192.168.1.21"), 50000);
        Assert.Equal(DiscoveryResponder.SourceBurst, Answers(bert, 1.25, 100)); // one address's flood costs no one else

        // Many addresses at once: together they get the total's burst and no more.
        var fresh = Responder();
        int answered = 0;
        for (int i = 0; i < 3000; i++)
            if (fresh.Answer(new IPEndPoint(new IPAddress([10, 0, (byte)(i / 250), (byte)(i % 250 + 1)]), 50000), q, 0, q.Length, 0) > 0) answered++;
        Assert.Equal(DiscoveryResponder.TotalBurst, answered);
        Assert.Equal(3000 - (int)DiscoveryResponder.TotalBurst, fresh.Throttled);
    }

    [Fact]
    public void A_searcher_gets_its_answers_however_many_forged_addresses_flood_the_server()
    {
        // 1,100 addresses ask four times a second each, far more than the total allows; a real
        // searcher, asking once every two seconds once the flood is under way, is answered each time.
        var r = Responder();
        byte[] q = Query();
        var flood = Enumerable.Range(0, 1100).Select(i => new IPEndPoint(new IPAddress([10, 1, (byte)(i / 250), (byte)(i % 250 + 1)]), 50000)).ToArray();
        int searcherAsked = 0, searcherAnswered = 0, floodAnswered = 0;
        for (int tick = 0; tick < 4 * 60; tick++)
        {
            double now = tick * 0.25;
            foreach (var from in flood)
                if (Ask(r, q, now, from) > 0) floodAnswered++;
            if (tick % 8 == 0 && now >= 5)
            {
                searcherAsked++;
                if (Ask(r, q, now + 0.001) > 0) searcherAnswered++;
            }
        }
        Assert.Equal(searcherAsked, searcherAnswered);
        Assert.InRange(floodAnswered / 60.0, 0, DiscoveryResponder.TotalRate * 1.1); // the total still holds
    }
}
