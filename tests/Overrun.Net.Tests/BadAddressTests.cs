/*
 * Runs a real RoomClient against addresses it cannot use, once from a loopback server's hand-over
 * and once from the caller's settings. The failure has to come back as an event with a short
 * reason rather than an exception or a hang. HandingServer speaks just enough of the protocol to
 * let a client in and answer its join. Its events and the client's both come out only when polled,
 * so Until drives the two in turn on the test's thread.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Overrun.Net.Client;
using Overrun.Net.Protocol;
using Overrun.TestSupport;

namespace Overrun.Net.Tests;

/// <summary>Addresses a hostile server hands a client over to, or a settings file gives it.</summary>
public class BadAddressTests
{
    /// <summary>A server that welcomes every client and answers each join with a hand-over to <paramref name="address"/>.</summary>
    private sealed class HandingServer : IDisposable
    {
        private readonly NetManager manager;

        public HandingServer(string address)
        {
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += r => r.Accept();
            listener.PeerConnectedEvent += peer => Send(peer, w =>
            {
                w.WriteByte((byte)MessageType.Welcome);
                w.WriteString("user");
                w.WriteString("nick");
                w.WriteCount(0);
                w.WriteCount(0);
            });
            // The kind is read from the packet's very first byte, although Send puts a length
            // before what goes the other way. Recycle hands the reader back to LiteNetLib's pool.
            listener.NetworkReceiveEvent += (peer, reader, _, _) =>
            {
                if (reader.PeekByte() == (byte)MessageType.JoinRoom)
                    Send(peer, w =>
                    {
                        w.WriteByte((byte)MessageType.HandOver);
                        w.WriteBool(false);
                        w.WriteName("elsewhere");
                        w.WriteString(address, 256);
                        // Read when a join arrives, long after Start has bound the socket, so the
                        // port is a live one and only the address is bad.
                        w.WriteInt(Port);
                        w.WriteString("seat");
                    });
                reader.Recycle();
            };
            manager = new NetManager(listener) { IPv6Enabled = false };
            // Port 0 lets the system pick a free port, which Port then reports.
            manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        }

        public int Port => manager.LocalPort;

        public void Poll() => manager.PollEvents();

        private static void Send(NetPeer peer, Action<WireWriter> body)
        {
            // The body is written to its own buffer first, because its length has to stand before
            // it in the frame.
            var message = new WireWriter();
            body(message);
            var framed = new WireWriter();
            framed.WriteCount(message.Length);
            framed.WriteRaw(message.Span);
            peer.Send(framed.ToArray(), DeliveryMethod.ReliableOrdered);
        }

        public void Dispose() => manager.Stop();
    }

    [Theory]
    [InlineData("256 characters")]
    [InlineData("")]
    [InlineData("not a host!")]
    public void A_hand_over_to_an_address_that_is_no_host_fails_the_join_with_a_reason(string address)
    {
        // Attribute arguments must be constants, so a marker stands in the data and the long
        // address is built here.
        if (address == "256 characters") address = new string('a', 256);
        using var server = new HandingServer(address);
        using var client = new RoomClient();
        var failures = new List<string>();
        client.JoinRoomFailed += (_, message) => failures.Add(message);
        Assert.True(client.Connect(new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = "overrun-test", AppVersion = "1" }));
        Until(() => client.IsReady, server, client);
        Assert.True(client.JoinRoom("elsewhere"));
        Until(() => failures.Count > 0, server, client);
        Assert.Contains("is not one this game can reach", failures[0]);
        // For the address of 256 characters, a reason under 160 cannot quote it in full.
        Assert.True(failures[0].Length < 160, failures[0]);
        Assert.True(client.IsReady, "the client is back where it was, free to join another room");
    }

    [Fact]
    public void Settings_with_an_address_of_300_characters_fail_the_connection_with_a_short_reason()
    {
        using var client = new RoomClient();
        (DisconnectCause, string)? lost = null;
        client.Disconnected += (cause, detail) => lost = (cause, detail);
        var settings = new NetworkSettings { Address = new string('a', 300), Port = 47810, AppId = "overrun-test", AppVersion = "1" };
        Assert.False(client.Connect(settings));
        // Connect has already answered false; one Service call follows before the event is
        // checked, so either call may raise it.
        client.Service();
        Assert.Equal(DisconnectCause.ConnectFailed, lost?.Item1);
        Assert.StartsWith("Unknown host aaaa", lost!.Value.Item2);
        // 300 characters of host name against a limit of 60: the reason can hold only the start of
        // it.
        Assert.True(lost.Value.Item2.Length < 60);
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    private static void Until(Func<bool> condition, HandingServer server, RoomClient client) =>
        RealTime.Until(condition, "the client hears from the server", () =>
        {
            server.Poll();
            client.Service();
        }, 15);
}
