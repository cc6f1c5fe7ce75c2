/*
 * Initialize fills the row and wires its button to JoinRoom, which swaps the room list for the
 * joining panel and then asks the network client to join, logging an error if the client refuses.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>One row of the lobby's room list: shows a room and joins it when its button is pressed.</summary>
public class RoomListItem : Component
{
    public Button buttonJoin = null!;
    public Label roomText = null!;
    public string roomName = "";

    public void Initialize(string name, int count, int max, SceneObject roomItemsContainer, SceneObject roomJoiningPanel)
    {
        roomName = name;
        roomText.Text = string.Format("Name: {0}   Size: {1}/{2}", name, count, max);
        // The handler keeps this call's arguments and is added to those already there, so a second
        // Initialize on the same row would make one press run JoinRoom twice.
        buttonJoin.Clicked += () => JoinRoom(name, roomItemsContainer, roomJoiningPanel);
    }

    public void JoinRoom(string roomName, SceneObject roomItemsContainer, SceneObject roomJoiningPanel)
    {
        roomJoiningPanel.SetActive(true);
        var panel = roomJoiningPanel.Transform;
        // Tested from the outside in, so a panel without this nesting only costs a log line and
        // the join goes on.
        if (panel.Children.Count > 0 && panel.Children[0].Children.Count > 0 && panel.Children[0].Children[0].SceneObject.GetComponent<Label>() is { } label)
            label.Text = "Joining: " + roomName;
        else
            Engine.Log.Info($"The joining panel \"{roomJoiningPanel.Name}\" has no label on the first child of its first child.");
        Engine.Log.Info("Join Room Clicked: " + roomName);
        roomItemsContainer.SetActive(false);
        var client = Engine.Module<NetworkClientModule>().Client;
        if (!client.JoinRoom(roomName)) Engine.Log.Error($"Cannot join the room \"{roomName}\" now: the client is {client.State}.");
    }
}
