using Overrun.Net.Client;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Tests;

/// <summary>A client taking its place back, against a server whose every answer the test writes, on a stepped clock.</summary>
public sealed class RejoinTests : IDisposable
{
    private const int WindowMs = 3000;
    private readonly ScriptedServer server = new(new SteppedClock(100));
    private readonly RoomClient client;
    private readonly List<string> events = new();

    public RejoinTests()
    {
        client = new RoomClient();
        client.UseSteppedTransport(server.Clock);
        client.ReconnectWindowMs = WindowMs;
        client.DisconnectTimeoutMs = 1000;
        client.Reconnected += () => events.Add("reconnected");
        client.Disconnected += (cause, _) => events.Add("disconnected " + cause);
        Assert.True(client.Connect(server.Settings));
        Welcome();
        server.Until(client, () => client.IsReady, "the client is ready");
        Assert.True(client.JoinRoom("inn"));
        server.Until(client, () => server.Count(MessageType.JoinRoom) == 1, "the join arrives");
        EnterRoom(new PropertyTable { { "kills", 1 } });
        server.Until(client, () => client.InRoom, "the client is in the room");
    }

    /// <summary>The connection goes silent until the client is reconnecting; then the line is back, and the client's rejoin arrives.</summary>
    private void DropAndComeBack()
    {
        server.Silent = true;
        server.Until(client, () => client.IsReconnecting, "the client notices the loss");
        server.Silent = false;
        var old = server.Peer;
        server.Until(client, () => server.Peer != old, "the client connects again");
        Welcome();
        server.Until(client, () => server.Count(MessageType.RejoinRoom) == 1, "the rejoin arrives");
    }

    private void Welcome() => server.Run(client, 0.05, () => server.Peer is { ConnectionState: LiteNetLib.ConnectionState.Connected } && Send(new WelcomeMessage("u1", "ann", 1, 1)));

    private bool Send<T>(T message) where T : struct, IWireMessage<T>
    {
        server.Send(message);
        return true;
    }

    /// <summary>The room as the server tells a player who enters it, with the player's properties as the room keeps them.</summary>
    private void EnterRoom(PropertyTable properties)
    {
        server.Send(new RoomEnteredMessage("inn", new RoomOptions { PlayerTimeToLiveMs = 60_000 }, new PropertyTable(), 1, 1, 1, 1, "u1", "secret"));
        server.Send(new PlayerEnteredMessage(1, "ann", "u1", properties, false, true));
    }

    [Fact]
    public void Try_again_later_is_waited_out_and_the_rejoin_asked_again()
    {
        DropAndComeBack();
        server.Send(new JoinFailedMessage(ErrorCode.TryAgainLater, "Entering rooms too often; try again in a moment."));
        server.Until(client, () => server.Count(MessageType.RejoinRoom) == 2, "the rejoin is asked again");
        EnterRoom(new PropertyTable { { "kills", 1 } });
        server.Until(client, () => client.InRoom, "the client is back");
        Assert.Equal(["reconnected"], events);
    }

    [Fact]
    public void The_place_taken_back_brings_the_rooms_copy_of_the_players_properties()
    {
        // The room counted a kill whose echo the dropped connection never brought.
        DropAndComeBack();
        EnterRoom(new PropertyTable { { "kills", 2 }, { "deaths", 1 } });
        server.Until(client, () => client.InRoom, "the client is back");
        Assert.Equal((2, 1), (client.LocalPlayer.Properties["kills"], client.LocalPlayer.Properties["deaths"]));
        Assert.Same(client.LocalPlayer, client.CurrentRoom!.GetPlayer(1));
    }

    [Fact]
    public void The_window_running_out_while_the_rejoin_is_answered_does_not_end_it()
    {
        DropAndComeBack();
        server.Run(client, WindowMs / 1000.0 + 1);
        Assert.True(client.IsReconnecting);
        EnterRoom(new PropertyTable { { "kills", 1 } });
        server.Until(client, () => client.InRoom, "the client is back");
        Assert.Equal(["reconnected"], events);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }
}
