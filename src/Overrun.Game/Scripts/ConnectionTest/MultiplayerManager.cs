using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>
/// The early connection test: connects at once, joins the fixed room "Arena1" or creates it when
/// the join fails, and loads the test scene through the networking client once in the room.
/// </summary>
public class MultiplayerManager : NetworkBehaviour
{
    public const string RoomName = "Arena1";
    public const string TestScene = "Floor layout";

    protected override void OnStart()
    {
        Network.SyncSceneWithRoom = true;
        // One command gives a working test on one machine: host the room service here when the
        // settings point at this machine and nothing serves there yet.
        Network.StartEmbeddedServerIfNeeded();
        Network.Connect();
    }

    protected override void OnConnected()
    {
        Engine.Log.Info("I'm connected to the server!");
        Network.Client.JoinRoom(RoomName);
    }

    protected override void OnRoomJoinFailed(short returnCode, string message)
    {
        Engine.Log.Info(message);
        Network.Client.CreateRoom(RoomName);
    }

    protected override void OnRoomEntered() => Network.LoadScene(TestScene);

    protected override void OnRoomListChanged(IReadOnlyList<RoomListing> rooms) =>
        Engine.Log.Info("rooms: " + string.Join(", ", rooms));

    protected override void OnPlayerEntered(NetPlayer player) => Engine.Log.Info("Player entered: " + player);
}
