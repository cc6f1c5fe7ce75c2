/*
 * Tests what a client and its room see when the connection drops, either for a while or for good.
 * Client b connects through a LoopbackRelay, whose Cut flag stops the traffic without closing
 * either end, so the loss is noticed by timeout. The Rejoiner in b's scene records the callbacks
 * and spawns a new soldier once back. Waits that span a timeout are given ten seconds of real time
 * instead of the usual five.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.TestSupport;

namespace Overrun.Engine.Tests.Networking;

public class ReconnectTests
{
    private static readonly Template Soldier = new("Soldier", obj =>
    {
        obj.AddComponent<NetworkView>();
        obj.AddComponent<Shootable>();
    });

    /// <summary>Hears the reconnection callbacks in the scene, and spawns a new soldier when back, as a match would.</summary>
    private sealed class Rejoiner : NetworkBehaviour
    {
        public List<string> Seen = new();
        /// <summary>
        /// Starts at -1 because 0 is the expected result, so a callback that never ran cannot pass
        /// for one that found nothing left.
        /// </summary>
        public int ObjectsLeftWhenBack = -1;
        public SceneObject? Spawned;

        protected internal override void OnReconnecting(DisconnectCause cause, string detail) => Seen.Add("reconnecting " + cause);

        protected internal override void OnReconnected()
        {
            Seen.Add("reconnected");
            // Counted before the new soldier is spawned, which would otherwise be included.
            ObjectsLeftWhenBack = Network.Views.Values.Count(v => v.IsInstantiated && !v.IsDestroyed);
            Spawned = Network.Instantiate("Soldier", new Vector3(3, 0, 3), Quaternion.Identity);
        }

        protected internal override void OnDisconnected(DisconnectCause cause, string detail) => Seen.Add("disconnected " + cause);

        protected internal override void OnRoomEntered() => Seen.Add("joined");

        protected internal override void OnConnected() => Seen.Add("connected");
    }

    private static readonly SceneDefinition[] Level = [new SceneDefinition("Level", scene => scene.CreateObject("Match").AddComponent<Rejoiner>())];

    /// <summary>
    /// Filters out views placed in a scene and those already destroyed, which may still be listed.
    /// </summary>
    private static IEnumerable<NetworkView> Soldiers(HeadlessHost host) =>
        host.Engine.Module<NetworkClientModule>().Views.Values.Where(v => v.IsInstantiated && !v.IsDestroyed);

    [Fact]
    public void Back_after_a_drop_the_old_objects_are_gone_the_others_come_back_and_a_new_soldier_is_seen_by_all()
    {
        using var net = new NetHosts();
        using var relay = new LoopbackRelay(net.Server.Port);
        var a = net.Host("a", Level, Soldier);
        // The settings are replaced before connecting, so b alone goes through the relay and
        // cutting it leaves a connected. The copy made by "with" leaves the shared settings as
        // they were.
        var b = net.Host("b", Level, m =>
        {
            m.Settings = net.Settings with { Port = relay.Port, ReconnectSeconds = 10 };
            m.Client.DisconnectTimeoutMs = 2000;
        }, Soldier);
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        // The 15 s are longer than b's 2 s timeout and 10 s reconnect window together, 12 s.
        na.Client.CreateRoom("match", new RoomOptions { PlayerTimeToLiveMs = 15_000 });
        net.Until(() => na.Client.InRoom, "a makes the room");
        nb.Client.JoinRoom("match");
        net.Until(() => nb.Client.InRoom, "b joins");
        int aSoldier = na.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        int bOld = nb.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        net.Until(() => Soldiers(a).Count() == 2 && Soldiers(b).Count() == 2, "both see both soldiers");
        var probe = b.Engine.Scenes.Active.Find("Match")!.GetComponent<Rejoiner>()!;
        // Drops the entries from connecting and joining, so the later comparison covers only the
        // loss and the return.
        probe.Seen.Clear();

        relay.Cut = true;
        net.Until(() => nb.IsReconnecting, "b notices the drop", 10);
        Assert.False(nb.FindView(bOld)!.IsMine); // nothing is the client's own while it is away
        relay.Cut = false;
        net.Until(() => probe.Spawned is not null, "b is back and spawns again", 10);
        int bNew = probe.Spawned!.GetComponent<NetworkView>()!.ViewId;
        // The three changes reach two engines in separate messages, so all are awaited before the
        // exact sets are compared.
        net.Until(() => nb.FindView(aSoldier) is not null && na.FindView(bNew) is not null && na.FindView(bOld) is null, "a's soldier is back on b, b's new one on a, b's old one gone");
        net.Frames(5);

        // The return is announced by this one callback; "connected" and "joined" are not heard
        // again.
        Assert.Equal(["reconnecting Timeout", "reconnected"], probe.Seen);
        Assert.Equal(0, probe.ObjectsLeftWhenBack);
        // Order sorts by id, so the expected list also relies on a's soldier having the lower one.
        Assert.Equal([aSoldier, bNew], Soldiers(b).Select(v => v.ViewId).Order());
        Assert.Equal([aSoldier, bNew], Soldiers(a).Select(v => v.ViewId).Order());
        Assert.True(nb.FindView(bNew)!.IsMine);
        Assert.Null(nb.LastDisconnect);
    }

    [Fact]
    public void A_drop_that_does_not_come_back_ends_with_a_reason_the_lobby_can_show()
    {
        using var net = new NetHosts();
        using var relay = new LoopbackRelay(net.Server.Port);
        var b = net.Host("b", Level, m =>
        {
            // With a window of 1 s, b should give up about 3 s after the cut, well within the 10 s
            // limit below.
            m.Settings = net.Settings with { Port = relay.Port, ReconnectSeconds = 1 };
            m.Client.DisconnectTimeoutMs = 2000;
        }, Soldier);
        var nb = b.Engine.Module<NetworkClientModule>();
        nb.Client.CreateRoom("alone", new RoomOptions { PlayerTimeToLiveMs = 15_000 });
        net.Until(() => nb.Client.InRoom, "b makes the room");
        var probe = b.Engine.Scenes.Active.Find("Match")!.GetComponent<Rejoiner>()!;

        relay.Cut = true;
        net.Until(() => probe.Seen.Contains("disconnected ReconnectTimeout"), "b gives up", 10);
        var (cause, detail) = nb.LastDisconnect!.Value;
        // The text names the relay's port and the 1 s window, both from b's own settings, so the
        // same settings must be passed in.
        Assert.Equal($"No connection to the room server at 127.0.0.1:{relay.Port} for 1 s.", ConnectionProblem.Describe(cause, detail, nb.Settings));
    }
}
