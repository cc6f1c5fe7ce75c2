/*
 * Runs two room servers on loopback, the one of OnlineGames and a second named "Other hall", and
 * checks how the browser's choice decides where the lobby connects. A choice comes from a clicked
 * row, a typed address or the address remembered in the preferences. The tests make the choice,
 * call ConnectToServer on the lobby and then compare the connection counts of both servers to see
 * which one was reached.
 */
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Server;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>The server-connect panel's list of servers, searched for on the loopback network only.</summary>
public sealed class ServerListTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so both servers start
    /// with no connections every time.
    /// </summary>
    private readonly OnlineGames games = new();
    private readonly RoomServer other;

    /// <summary>
    /// Port 0 lets the system pick a port, so the address can be read only after Start. The
    /// application key has to match the one the games present, or this server would refuse them.
    /// </summary>
    public ServerListTests()
    {
        other = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("lobby-test", "1")], ServerName = "Other hall" });
        Assert.True(other.Start());
    }

    /// <summary>
    /// The games go first, so their clients are gone before the second server closes.
    /// </summary>
    public void Dispose()
    {
        games.Dispose();
        other.Dispose();
    }

    private string OtherAddress => $"127.0.0.1:{other.Port}";

    /// <summary>
    /// The second target names its port because that server listens on one picked at run time.
    /// </summary>
    private NetworkSettings SearchingBoth => games.Settings with { DiscoveryTargets = ["127.0.0.1", OtherAddress] };

    private static ServerBrowser Browser(HeadlessHost host) => Lobby(host).serverBrowser!;

    private static string[] Row(ServerListItem row) => [row.nameText.Text, row.addressText.Text, row.roomsText.Text, row.playersText.Text];

    [Fact]
    public void TheListShowsThisMachineAndTheServerFoundAndConnectingGoesToTheOneChosenWhichIsOfferedAgainNextTime()
    {
        var anna = games.Game("Anna", SearchingBoth, nameStored: true);
        var lobby = Lobby(anna);
        var browser = Browser(anna);
        // Two rows alone do not show that both servers answered: the row for this machine is there
        // without a search result. Its room count turning to "0" shows that its answer has arrived
        // too.
        games.Until(() => browser.listServerObjects.Count == 2 && browser.listServerObjects[0].roomsText.Text == "0", "both servers are listed");
        Assert.Equal(["This machine · " + Environment.MachineName, $"127.0.0.1:{games.Settings.Port}", "0", "0"], Row(browser.listServerObjects[0]));
        Assert.Equal(["Other hall", OtherAddress, "0", "0"], Row(browser.listServerObjects[1]));
        Assert.EndsWith("ms", browser.listServerObjects[1].pingText.Text);
        // Two rows but one server found: the row for this machine is not counted.
        Assert.Equal("1 server found", browser.txtSearchStatus!.Text);
        Assert.True(browser.listServerObjects[0].IsChosen); // nothing remembered: this machine, where the settings point
        Assert.Equal($"Room server 127.0.0.1:{games.Settings.Port}", lobby.txtServer!.Text);

        browser.listServerObjects[1].buttonSelect.Click();
        Assert.Equal((false, true), (browser.listServerObjects[0].IsChosen, browser.listServerObjects[1].IsChosen));
        Assert.Equal($"Room server {OtherAddress}", lobby.txtServer.Text);
        lobby.ConnectToServer();
        games.Until(() => lobby.teamsPanel.ActiveSelf, "Anna enters the lobby of the other server");
        // One connection on the other server and none on the default one shows that the chosen
        // row, not the configured port, decided the target.
        Assert.Equal((1, 0), (other.ConnectionCount, games.Server.ConnectionCount));
        Assert.Equal(OtherAddress, anna.Engine.Preferences.GetString(ServerBrowser.ServerAddressKey));
        Assert.Empty(anna.MemoryLog.ErrorLines);
        // The first game stays open, so its preferences are written out here for the second game
        // under the same name to read.
        anna.Engine.Preferences.Save();

        // The next visit of the lobby offers the same server as soon as it is found again.
        var again = games.Game("Anna", SearchingBoth);
        var browserAgain = Browser(again);
        Assert.Equal(OtherAddress, browserAgain.eTxtServerAddress.Text); // until then, as an address
        games.Until(() => browserAgain.listServerObjects.Count == 2 && browserAgain.listServerObjects[1].IsChosen, "the remembered server is chosen again");
        // Once the remembered server has a row, the choice moves from the text field to that row,
        // and the field is emptied.
        Assert.Equal("", browserAgain.eTxtServerAddress.Text);
        Assert.Equal($"Room server {OtherAddress}", Lobby(again).txtServer!.Text);
    }

    [Fact]
    public void ATypedAddressIsWhereTheLobbyConnectsAndOneThatIsNotAnAddressSaysWhyWithoutConnecting()
    {
        var anna = games.Game("Anna", nameStored: true); // searches this machine only: the other server is not listed
        var lobby = Lobby(anna);
        var browser = Browser(anna);

        // 70000 lies above 65535, the highest port. Typing alone already takes the choice away
        // from the row, before any attempt to connect.
        browser.eTxtServerAddress.Text = "127.0.0.1:70000";
        Assert.False(browser.listServerObjects[0].IsChosen);
        lobby.ConnectToServer();
        Assert.Equal("The port in \"127.0.0.1:70000\" must be a number from 1 to 65535.", lobby.txtConnectStatus!.Text);
        Assert.True(lobby.joinServerButton.Interactable);
        // The address is refused before the client starts, so the state stays Disconnected and the
        // button remains usable.
        Assert.Equal(ClientState.Disconnected, Network(anna).Client.State);

        // Emptying the field gives the choice back to this machine.
        browser.eTxtServerAddress.Text = "";
        Assert.True(browser.listServerObjects[0].IsChosen);
        Assert.Equal("", lobby.txtConnectStatus.Text); // the problem was with the address before

        // The blanks around the address must disappear: the label, the connection and the stored
        // preference all use the trimmed form.
        browser.eTxtServerAddress.Text = " " + OtherAddress + " ";
        Assert.Equal($"Room server {OtherAddress}", lobby.txtServer!.Text);
        lobby.ConnectToServer();
        anna.Step();
        Assert.False(browser.eTxtServerAddress.Interactable); // the choice holds while connecting
        games.Until(() => lobby.teamsPanel.ActiveSelf, "Anna enters the lobby at the typed address");
        Assert.Equal((1, 0), (other.ConnectionCount, games.Server.ConnectionCount));
        Assert.Equal(OtherAddress, anna.Engine.Preferences.GetString(ServerBrowser.ServerAddressKey));
    }
}
