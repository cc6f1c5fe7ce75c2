using Overrun.Net.Client;
using Overrun.TestSupport;

namespace Overrun.Net.Tests;

/// <summary>A client whose network drops while it is in a room, through a relay whose line the test cuts.</summary>
public class ReconnectionTests
{
    private const string Team = "_pt";

    /// <summary>
    /// The line comes back as soon as the dropped client notices, by the same route (the server
    /// sees the old address connect again) or by a new one (the server still holds the old
    /// connection, which the secret takes over); or it comes back only after the server, too, saw the client go.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_dropped_client_comes_back_into_its_place_with_its_properties_and_starts_its_objects_afresh(bool afterTheServerNotices, bool newRoute)
    {
        // Longer than the 2000 ms Dropping gives b, so b notices the loss first. That gap lets the
        // cases without afterTheServerNotices restore the line while the server still holds the
        // old connection.
        using var net = new NetHarness(disconnectTimeoutMs: 3000);
        using var relay = new LoopbackRelay(net.Server.Port);
        var a = net.Client("a");
        var b = Dropping(net, relay, "b", windowMs: 10_000);
        // The place outlives b's 10 s window, so it cannot expire before b returns, even when the
        // server has to notice the loss first.
        net.Meet("return", new RoomOptions { PlayerTimeToLiveMs = 15_000 }, a, b);
        b.Client.SetPlayerProperties(new PropertyTable { { Team, (byte)2 }, { "kills", 3 }, { "deaths", 1 } });
        int old = b.Client.Instantiate("Soldier", default, NetQuaternion.Identity);
        net.Until(() => a.Instantiations.Count == 1 && b.PlayerChanges.Count == 1, "b's soldier and properties are out");
        var (actor, userId) = (b.Actor, b.Client.UserId);
        // Drops what was recorded while connecting and entering, so that the exact list compared
        // below starts at the loss.
        b.Events.Clear();

        relay.Cut = true;
        net.Until(() => b.Client.IsReconnecting, "b notices the loss", 10);
        // InRoom turns false during the loss, so the later wait for it to be true proves a real
        // return and not a stale state.
        Assert.False(b.Client.InRoom);
        // The pattern needs a player who is still listed and inactive; a player removed from the
        // room gives no match, and the wait would fail.
        if (afterTheServerNotices) net.Until(() => a.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, "the server sees b go", 10);
        // Done while the line is still cut, so no packet can slip through by the old route first.
        if (newRoute) relay.ForgetRoutes();
        relay.Cut = false;
        net.Until(() => b.Client.InRoom, "b is back", 10);

        Assert.Equal(["reconnecting Timeout", "reconnected"], b.Events);
        Assert.Equal(("return", actor, userId), (b.Client.CurrentRoom!.Name, b.Actor, b.Client.UserId));
        Assert.Equal([(byte)2, 3, 1], new[] { Team, "kills", "deaths" }.Select(k => b.Client.LocalPlayer.Properties[k]));
        // Both effects reach a over the network after b is already back, hence a wait and not a
        // direct assertion.
        net.Until(() => a.Destroys.Contains((old, 0)) && a.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: false }, "a sees b back, its old soldier gone");
        Assert.False(b.Client.OwnsView(old));
        Assert.Single(b.Instantiations, i => i.ViewId == old); // its own making only: the replay does not bring it back

        int fresh = b.Client.Instantiate("Soldier", default, NetQuaternion.Identity);
        Assert.NotEqual(old, fresh);
        net.Until(() => a.Instantiations.Any(i => i.ViewId == fresh), "a sees b's new soldier");
        Assert.Empty(a.Failures.Concat(b.Failures));
    }

    [Theory]
    [InlineData(true, "ended while the connection was lost")]
    [InlineData(false, "did not keep this player's place")]
    public void A_client_that_finds_its_place_gone_gives_up_with_the_reason(bool roomEnds, string reason)
    {
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        using var relay = new LoopbackRelay(net.Server.Port);
        var a = net.Client("a");
        var b = Dropping(net, relay, "b", windowMs: 10_000);
        // With 15 s, b's place cannot expire first, so the room's end is what removes it. With 300
        // ms the place expires soon after the server sees the loss, while a keeps the room alive.
        net.Meet("short", new RoomOptions { PlayerTimeToLiveMs = roomEnds ? 15_000 : 300 }, a, b);

        relay.Cut = true;
        net.Until(() => b.Client.IsReconnecting, "b notices the loss", 10);
        if (roomEnds) a.Client.LeaveRoom();
        net.Until(() => roomEnds ? net.Server.RoomCount == 0 : a.Client.CurrentRoom!.PlayerCount == 1 && a.Client.CurrentRoom.Players.Count == 1, "b's place is gone", 10);
        relay.Cut = false;
        // The line is restored well within the 10 s window, so b must learn from the server that
        // its place is gone; running out of time would give ReconnectTimeout instead of RoomGone.
        net.Until(() => b.LastDisconnect is not null, "b gives up", 10);

        Assert.Equal(DisconnectCause.RoomGone, b.LastDisconnect!.Value.Cause);
        Assert.Contains("\"short\"", b.LastDisconnect.Value.Detail);
        Assert.Contains(reason, b.LastDisconnect.Value.Detail);
        Assert.Equal(ClientState.Disconnected, b.Client.State);
        Assert.False(b.Client.CanRejoin);
    }

    [Fact]
    public void A_client_whose_network_stays_away_gives_up_when_its_time_to_reconnect_is_over()
    {
        using var net = new NetHarness(disconnectTimeoutMs: 2000, clock: new SteppedClock());
        using var relay = new LoopbackRelay(net.Server.Port);
        var a = net.Client("a");
        var b = Dropping(net, relay, "b", windowMs: 1500);
        net.Meet("gone", new RoomOptions { PlayerTimeToLiveMs = 15_000 }, a, b);

        double noticed = double.NaN;
        b.Client.Reconnecting += (_, _) => noticed = net.Clock!.Now;
        relay.Cut = true;
        net.Advance(2.1); // the client's silence limit
        Assert.True(b.Client.IsReconnecting);
        net.Advance(noticed + 1.4 - net.Clock!.Now);
        Assert.True(b.Client.IsReconnecting); // the window runs from the moment the loss is noticed
        net.Advance(0.2);
        Assert.Equal((DisconnectCause.ReconnectTimeout, $"No connection to the room server at 127.0.0.1:{relay.Port} for 1.5 s."), b.LastDisconnect!.Value);
        Assert.Equal(["reconnecting Timeout", "disconnected ReconnectTimeout"], b.Events.Where(e => e.StartsWith("reconnect") || e.StartsWith("disconnect")));
        relay.Cut = false;
        net.Advance(5);
        Assert.Equal(ClientState.Disconnected, b.Client.State); // nothing more is tried
    }

    [Fact]
    public void Leaving_the_room_while_reconnecting_gives_the_place_up()
    {
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        using var relay = new LoopbackRelay(net.Server.Port);
        var a = net.Client("a");
        var b = Dropping(net, relay, "b", windowMs: 10_000);
        net.Meet("quit", new RoomOptions { PlayerTimeToLiveMs = 15_000 }, a, b);
        relay.Cut = true;
        net.Until(() => b.Client.IsReconnecting, "b notices the loss", 10);

        // LeaveRoom is accepted although InRoom is false at this point: the place held for b is
        // enough to leave.
        Assert.True(b.Client.LeaveRoom());
        relay.Cut = false;
        net.Until(() => b.LastDisconnect is not null, "b ends disconnected");
        net.For(0.5);
        // The filter takes "reconnected" but not "reconnecting", so the expected notice of the
        // loss is left out while a return after leaving would show up.
        Assert.Equal(["left", "disconnected ClientDisconnect"], b.Events.Where(e => e is "left" || e.StartsWith("disconnect") || e.StartsWith("reconnected")));
        Assert.Equal(ClientState.Disconnected, b.Client.State);
    }

    [Fact]
    public void A_connection_the_server_closes_is_not_reconnected()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        // Left unconnected so that the reconnect window is in force before Connect. With 10 s
        // allowed, it is the cause of the disconnect, not a missing window, that must make b give
        // up.
        var b = net.Client("b", connect: false);
        b.Client.ReconnectWindowMs = 10_000;
        b.Client.Connect(net.Settings);
        net.Until(() => b.Client.IsReady, "b connects");
        net.Meet("closing", new RoomOptions { PlayerTimeToLiveMs = 15_000 }, a, b);
        net.Server.Stop();
        net.Until(() => b.LastDisconnect is not null, "b hears the server close");
        Assert.Equal(DisconnectCause.ServerDisconnect, b.LastDisconnect!.Value.Cause);
        Assert.DoesNotContain(b.Events, e => e.StartsWith("reconnect"));
    }

    /// <summary>A client behind the relay that reconnects for <paramref name="windowMs"/>, in the server's application, connected and ready.</summary>
    private static Probe Dropping(NetHarness net, LoopbackRelay relay, string nick, int windowMs)
    {
        // The timeout, the window and both handlers are set before Connect, so they hold from the
        // first moment of the connection.
        var probe = net.Client(nick, connect: false);
        probe.Client.DisconnectTimeoutMs = 2000;
        probe.Client.ReconnectWindowMs = windowMs;
        probe.Client.Reconnecting += (cause, _) => probe.Events.Add("reconnecting " + cause);
        probe.Client.Reconnected += () => probe.Events.Add("reconnected");
        // Only the port differs from the harness settings, so b meets a's server and application
        // but all its traffic passes the relay.
        Assert.True(probe.Client.Connect(net.Settings with { Port = relay.Port }));
        net.Until(() => probe.Client.IsReady, nick + " connects through the relay");
        return probe;
    }
}
