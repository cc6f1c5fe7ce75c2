/*
 * Checks what the lobby's connect panel shows when a connection fails and when a running server
 * goes away, in the lobby or in a match. Each test makes its own OnlineGames, brings a player to
 * the wanted place and waits with Until for the panel to change, then reads the texts and buttons.
 * The waits for a failure get 15 seconds, because the client must first notice by itself that
 * nobody answers.
 */
using System.Net;
using System.Net.Sockets;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class ServerConnectTests
{
    /// <summary>
    /// Binding to port 0 lets the system pick an unused port, which must be read while the socket
    /// is open. Leaving the method closes the socket, so nothing listens there when the client
    /// tries.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Expects the host to be in the lobby. Checking that the button is locked right after the call
    /// gives the later wait for an unlocked button a real change to see.
    /// </summary>
    private static void Connect(HeadlessHost host, string name)
    {
        var lobby = Lobby(host);
        // Must be set before connecting: a silent port then fails after 600 ms, well inside the 15
        // seconds of the wait.
        Network(host).Client.ConnectTimeoutMs = 600;
        lobby.eTxtPlayerName.Text = name;
        lobby.ConnectToServer();
        Assert.False(lobby.joinServerButton.Interactable);
    }

    /// <summary>
    /// The port is known only at run time, so the expected text carries {port} and the test fills
    /// it in.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "nothing on the port", "No room server answers at 127.0.0.1:{port}." },
        { "another version", "The room server at 127.0.0.1:{port} refused the connection: Application lobby-test/2 is not served here." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedConnectionSaysWhyOnTheConnectPanelAndLetsThePlayerTryAgain(string failure, string reason)
    {
        using var games = new OnlineGames();
        // Only the first label is compared; any other label selects version 2, so a third kind of
        // failure needs its own branch here. The copy made by "with" leaves the settings of the
        // games unchanged.
        var settings = failure == "nothing on the port" ? games.Settings with { Port = FreeUdpPort() } : games.Settings with { AppVersion = "2" };
        var host = games.Game("Anna", settings);
        var lobby = Lobby(host);
        Connect(host, "Anna");
        Assert.Equal("Connecting…", lobby.txtConnectStatus!.Text);

        games.Until(() => lobby.joinServerButton.Interactable, "the connection fails", seconds: 15);
        Assert.Equal(reason.Replace("{port}", settings.Port.ToString()), lobby.txtConnectStatus.Text);
        Assert.True(lobby.serverConnectPanel.ActiveSelf);
        Assert.Equal("Anna", lobby.eTxtPlayerName.Text);
        Assert.Equal($"Room server 127.0.0.1:{settings.Port}", lobby.txtServer!.Text);
    }

    [Fact]
    public void LosingTheServerInTheLobbyGoesBackToTheConnectPanelWithoutStaleRooms()
    {
        using var games = new OnlineGames();
        games.InMatch("Anna", 0, "Room 1");
        var bert = games.InLobby("Bert", 1);
        var lobby = Lobby(bert);
        // Without a room listed first, the empty list at the end would prove nothing.
        games.Until(() => lobby.listRoomObjects.Count == 1, "Bert sees the room");

        games.Server.Dispose();
        games.Until(() => lobby.serverConnectPanel.ActiveSelf, "Bert notices the server is gone", seconds: 15);
        Assert.True(lobby.joinServerButton.Interactable);
        Assert.False(lobby.roomsListPanel.ActiveSelf);
        Assert.Empty(lobby.listRoomObjects);
        Assert.Contains(games.Settings.Port.ToString(), lobby.txtConnectStatus!.Text);
    }

    [Fact]
    public void AMatchThatLosesTheServerFallsBackToTheLobbyWhichSaysWhy()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        games.Server.Dispose();
        // The scene name is tested first, so the lobby is looked up only once its scene is active.
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(anna).IsStarted, "Anna falls back to the lobby", seconds: 15);
        var lobby = Lobby(anna);
        Assert.True(lobby.serverConnectPanel.ActiveSelf);
        Assert.NotEqual("", lobby.txtConnectStatus!.Text);
        Assert.Equal("Anna", lobby.eTxtPlayerName.Text);
    }
}
