using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Net;

namespace MultiplayerPhoton;

/// <summary>
/// One row of the lobby's room list: shows a room and joins it when its button is pressed. Once the
/// room's listing is known the row says what a player wants to know before joining: the mode, the
/// players of each team and the limit, the kill and time limits, the score, and whether the match
/// is running, over or full; it follows every later listing of the room.
/// </summary>
public class RoomListItem : Component
{
    public Button buttonJoin = null!;
    public Label roomText = null!;
    public string roomName = "";
    /// <summary>The second line of the row, with the room's details, when set.</summary>
    public Label? roomDetails;
    /// <summary>The lobby, which may steer the player to the smaller team before the join; when set.</summary>
    public LobbyManager? lobby;

    /// <summary>The room's last listing; null before the first.</summary>
    public RoomListing? Listing { get; private set; }

    public void Initialize(string name, int count, int max, SceneObject roomItemsContainer, SceneObject roomJoiningPanel)
    {
        roomName = name;
        roomText.Text = string.Format("Name: {0}   Size: {1}/{2}", name, count, max);
        buttonJoin.Clicked += () => JoinRoom(name, roomItemsContainer, roomJoiningPanel);
    }

    /// <summary>Shows the room as <paramref name="listing"/> has it.</summary>
    public void Show(RoomListing listing)
    {
        Listing = listing;
        var p = listing.Properties;
        bool over = p[PlayersSpawner.MatchOverKey] is true;
        bool full = listing.MaxPlayers > 0 && listing.PlayerCount >= listing.MaxPlayers;
        string state = over ? "OVER" : full ? "FULL" : !listing.IsOpen ? "CLOSED" : "RUNNING";
        roomText.Text = $"{listing.Name}   ·   {state}";
        var details = new List<string>();
        bool coop = Coop.CoopRoom.IsCoop(p);
        if (coop) details.Add("Co-op survival · " + Coop.CoopRoom.DifficultyOf(p));
        else if (p[PlayersSpawner.ModeKey] is string mode) details.Add(mode == PlayersSpawner.TeamMatchMode ? "Team match" : mode);
        string limit = listing.MaxPlayers > 0 ? $" of {listing.MaxPlayers}" : "";
        details.Add(p.ContainsKey(RoomListing.TeamCountKeyA) && !coop
            ? $"A {p.GetInt(RoomListing.TeamCountKeyA)} · B {p.GetInt(RoomListing.TeamCountKeyB)}{limit}"
            : $"{listing.PlayerCount}{limit} players");
        if (p.ContainsKey(nameof(PlayersSpawner.RoomStatistics.MaxKills))) details.Add($"first to {p.GetInt(nameof(PlayersSpawner.RoomStatistics.MaxKills))}");
        if (p.GetInt(PlayersSpawner.TimeLimitKey) > 0) details.Add((p.GetInt(PlayersSpawner.TimeLimitKey) / 60).ToString(CultureInfo.InvariantCulture) + " min");
        if (p.ContainsKey(MovementStateManager.TeamAKey)) details.Add($"score {p.GetInt(MovementStateManager.TeamAKey)} : {p.GetInt(MovementStateManager.TeamBKey)}");
        if (roomDetails is not null) roomDetails.Text = string.Join("   ·   ", details);
        buttonJoin.Interactable = listing.IsOpen && !over && !full;
    }

    public void JoinRoom(string roomName, SceneObject roomItemsContainer, SceneObject roomJoiningPanel)
    {
        roomJoiningPanel.SetActive(true);
        var panel = roomJoiningPanel.Transform;
        if (panel.Children.Count > 0 && panel.Children[0].Children.Count > 0 && panel.Children[0].Children[0].SceneObject.GetComponent<Label>() is { } label)
            label.Text = "Joining: " + roomName;
        else
            Engine.Log.Info($"The joining panel \"{roomJoiningPanel.Name}\" has no label on the first child of its first child.");
        Engine.Log.Info("Join Room Clicked: " + roomName);
        roomItemsContainer.SetActive(false);
        lobby?.BeforeJoin(Listing);
        var client = Engine.Module<NetworkClientModule>().Client;
        if (!client.JoinRoom(roomName)) Engine.Log.Error($"Cannot join the room \"{roomName}\" now: the client is {client.State}.");
    }
}
