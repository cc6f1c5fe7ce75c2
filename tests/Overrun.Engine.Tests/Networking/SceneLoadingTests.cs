/*
 * Drives clients a and b through one NetHosts to check which scene hears the network callbacks and
 * which scene a client ends up in. Both hosts get the same scene list, whose probes record what
 * they hear and, if asked, load another scene from inside a callback. A test starts an action on a
 * client, steps the hosts with Until until its effect shows, then compares the probes' records or
 * the active scenes' names.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;

namespace Overrun.Engine.Tests.Networking;

public class SceneLoadingTests
{
    private static readonly Template Player = new("Player", obj =>
    {
        obj.AddComponent<NetworkView>();
        obj.AddComponent<Shootable>();
    });

    /// <summary>A lobby whose probe loads the match when the room is entered, and a match with a probe of its own.</summary>
    private static SceneDefinition[] Scenes(bool loadMatchOnJoin) =>
    [
        new SceneDefinition("Lobby", scene => scene.CreateObject("LobbyManager").AddComponent(new CallbackProbe
        {
            Label = "lobby",
            OnJoined = loadMatchOnJoin ? p => p.Network.LoadScene("Match") : null,
        })),
        new SceneDefinition("Match", scene => scene.CreateObject("PlayersSpawner").AddComponent(new CallbackProbe
        {
            Label = "match",
            OnLeft = loadMatchOnJoin ? p => p.Network.LoadScene("Lobby") : null,
        })),
        new SceneDefinition("Floor layout", scene => scene.CreateObject("Floor").AddComponent(new CallbackProbe { Label = "floor" })),
    ];

    /// <summary>
    /// The search starts from the active scene, so the answer changes with a scene load; to go on
    /// reading an old scene's record, keep the reference taken before the load. First throws if no
    /// root object carries a probe.
    /// </summary>
    private static CallbackProbe ProbeOf(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<CallbackProbe>()).First(p => p is not null)!;

    [Fact]
    public void Callbacks_wait_while_a_scene_loads_and_reach_the_new_scene()
    {
        var net = new NetHosts();
        using var _ = net;
        var b = net.Host("b", Scenes(loadMatchOnJoin: true), Player);
        var nb = b.Engine.Module<NetworkClientModule>();
        nb.Client.CreateRoom("room");
        net.Until(() => b.Engine.Scenes.Active.Name == "Match", "b enters and loads the match");
        var bView = nb.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        // Sent before a exists, so a can learn of the call only from the room's buffer when it
        // joins.
        bView.RPC("AssignTeam", RemoteTarget.AllBuffered);

        var a = net.Host("a", Scenes(loadMatchOnJoin: true), Player);
        var na = a.Engine.Module<NetworkClientModule>();
        var lobbyProbe = ProbeOf(a);
        Assert.Equal(["connected"], lobbyProbe.Seen);
        na.Client.JoinRoom("room");
        net.Until(() => lobbyProbe.Seen.Contains("joined"), "a's lobby hears the join");
        net.Until(() => na.FindView(bView.ViewId) is not null, "b's character appears on a");
        var copy = na.FindView(bView.ViewId)!;
        Assert.Equal("Match", copy.SceneObject.Scene.Name); // built in the new scene, not the dying lobby
        // A single entry shows that the buffered call ran once on the copy, under b's actor
        // number, although a was changing scenes meanwhile.
        Assert.Equal(["team by " + nb.Client.LocalPlayer.ActorNumber], copy.SceneObject.GetComponent<Shootable>()!.Ran);

        nb.Client.SetRoomProperties(new PropertyTable { { "TeamA_Kills", 1 } });
        var matchProbe = ProbeOf(a);
        net.Until(() => matchProbe.Seen.Contains("room props {TeamA_Kills=1}"), "the change reaches the match scene");
        Assert.DoesNotContain(lobbyProbe.Seen, s => s.StartsWith("room props"));

        // Leaving: the match hears it and loads the lobby; the connected notice that follows waits for the new lobby.
        na.Client.LeaveRoom();
        net.Until(() => a.Engine.Scenes.Active.Name == "Lobby" && ProbeOf(a).Seen.Contains("connected"), "the new lobby hears it is connected");
        // The filter drops the join and property entries. A "connected" left in this list would
        // mean that the notice went to the scene being left.
        Assert.Equal(["left"], matchProbe.Seen.Where(s => s is "left" or "connected"));
        Assert.Equal(["connected"], ProbeOf(a).Seen);
    }

    [Fact]
    public void With_automatic_scene_synchronisation_the_room_follows_its_managing_clients_scene()
    {
        var net = new NetHosts();
        using var _ = net;
        var a = net.Host("a", Scenes(loadMatchOnJoin: false));
        var b = net.Host("b", Scenes(loadMatchOnJoin: false));
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        // The probes load nothing in this test, so a client changes scene either by its own
        // LoadScene or by following the room.
        na.SyncSceneWithRoom = true;
        nb.SyncSceneWithRoom = true;
        na.Client.CreateRoom("Sync");
        net.Until(() => na.Client.InRoom, "a in the room");
        Assert.True(na.LoadScene("Floor layout"));
        net.Until(() => a.Engine.Scenes.Active.Name == "Floor layout", "a loads the floor");

        nb.Client.JoinRoom("Sync");
        net.Until(() => b.Engine.Scenes.Active.Name == "Floor layout", "b follows the room's scene on joining");
        na.LoadScene("Match");
        net.Until(() => b.Engine.Scenes.Active.Name == "Match", "b follows a's next scene");
        nb.LoadScene("Lobby"); // a client that does not manage the room loads for itself only
        // That nothing happens cannot be waited for with Until, so a fixed run of frames gives a
        // wrong change the time to reach a.
        net.Frames(20);
        Assert.Equal("Match", a.Engine.Scenes.Active.Name);
    }
}
