using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>
/// The early connection test: connects at once, joins the fixed room "Arena1" or creates it when
/// the join fails, and loads the test scene through the networking client once in the room. It
/// lives on across that load, so that it still hears the players who come in after it.
/// </summary>
public class MultiplayerManager : NetworkBehaviour
{
    public const string RoomName = ConnectionTestRoom.Name;
    public const string TestScene = ConnectionTestRoom.Scene;
    /// <summary>The preference holding the name the lobby stored; the test goes by it too.</summary>
    public const string PlayerNameKey = "PlayerName";

    private string startScene = "";

    /// <summary>Why the room could not be entered or the connection was lost; empty while all is well.</summary>
    public string Problem { get; private set; } = "";

    protected override void OnStart()
    {
        // One manager follows the test through its scenes: a newer one takes over from an older one.
        foreach (var obj in Engine.Scenes.Persistent.RootObjects.ToArray())
            if (obj != SceneObject && obj.GetComponent<MultiplayerManager>() is not null) obj.Destroy();
        startScene = Engine.Scenes.Active.Name;
        Engine.Scenes.KeepAcrossLoads(SceneObject);
        Engine.Scenes.SceneActivated += OnSceneActivated;

        Network.SyncSceneWithRoom = true;
        // One command gives a working test on one machine: host the room service here when the
        // settings point at this machine and nothing serves there yet.
        Network.StartEmbeddedServerIfNeeded();
        Network.Client.NickName = Engine.Preferences.GetString(PlayerNameKey, "");
        Network.Connect();
    }

    protected override void OnDestroy() => Engine.Scenes.SceneActivated -= OnSceneActivated;

    protected override void OnConnected()
    {
        Problem = "";
        Engine.Log.Info("I'm connected to the server!");
        Network.Client.JoinRoom(RoomName);
    }

    protected override void OnDisconnected(DisconnectCause cause, string detail)
    {
        string why = ConnectionProblem.Describe(cause, detail, Network.Settings);
        if (why.Length == 0) return;
        Problem = why;
        Engine.Log.Error("The connection test cannot go on: " + why);
    }

    protected override void OnRoomJoinFailed(short returnCode, string message)
    {
        Engine.Log.Info(message);
        Network.Client.CreateRoom(RoomName);
    }

    protected override void OnRoomCreateFailed(short returnCode, string message)
    {
        Problem = $"The room \"{RoomName}\" could not be created: {message}";
        Engine.Log.Error(Problem);
    }

    protected override void OnRoomEntered() => Network.LoadScene(TestScene);

    protected override void OnRoomListChanged(IReadOnlyList<RoomListing> rooms) =>
        Engine.Log.Info("rooms: " + string.Join(", ", rooms));

    protected override void OnPlayerEntered(NetPlayer player) => Engine.Log.Info("Player entered: " + player);

    /// <summary>The test ends when the game moves on to a scene of its own: its callbacks must not reach that scene.</summary>
    private void OnSceneActivated(Scene scene)
    {
        if (scene.Name != startScene && scene.Name != TestScene) SceneObject.Destroy();
    }
}
