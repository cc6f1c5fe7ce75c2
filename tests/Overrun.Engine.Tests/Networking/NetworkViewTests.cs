/*
 * Tests networked objects as seen from several engines: remote calls, ownership, destruction, late
 * joining and state streaming. Most tests start a NetHosts server, bring engines "a" and "b" into
 * one room, let a create an object, and then wait until b can find the same view id. Messages
 * travel in real time while engines advance only when stepped, so results on the other side are
 * polled with Until. Where the point is that something does not happen, a fixed number of frames
 * is run first, to give a wrong result time to show.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;

namespace Overrun.Engine.Tests.Networking;

public class NetworkViewTests
{
    /// <summary>
    /// The scene is empty, so the networked objects in tests that use it come from Instantiate
    /// alone.
    /// </summary>
    private static readonly SceneDefinition[] Level = [new SceneDefinition("Level", _ => { })];

    private static readonly Template Player = new("Player", obj =>
    {
        obj.AddComponent<NetworkView>();
        obj.AddComponent<Shootable>();
    });

    /// <summary>
    /// Brings two engines into one room. The steps are ordered: b can join only once a's room
    /// exists, and the last wait also checks a's own player count, so both sides know of each other
    /// before a test acts. The caller takes over the NetHosts and must dispose it, which also
    /// disposes both engines and the server.
    /// </summary>
    private static (NetHosts Net, HeadlessHost A, HeadlessHost B) Meet()
    {
        var net = new NetHosts();
        var a = net.Host("a", Level, Player);
        var b = net.Host("b", Level, Player);
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        na.Client.CreateRoom("room");
        net.Until(() => na.Client.InRoom, "a creates the room");
        nb.Client.JoinRoom("room");
        net.Until(() => nb.Client.InRoom && na.Client.CurrentRoom!.PlayerCount == 2, "b joins");
        return (net, a, b);
    }

    /// <summary>
    /// Gives null until the host has built the object, so it can be polled inside Until.
    /// </summary>
    private static Shootable? CopyOn(HeadlessHost host, int viewId) =>
        host.Engine.Module<NetworkClientModule>().FindView(viewId)?.SceneObject.GetComponent<Shootable>();

    [Fact]
    public void Remote_calls_run_only_marked_methods_with_fitting_arguments_and_carry_the_sender()
    {
        var (net, a, b) = Meet();
        using var _ = net;
        var na = a.Engine.Module<NetworkClientModule>();
        var obj = na.Instantiate("Player", new Vector3(1, 0, 2), Quaternion.Identity)!;
        var view = obj.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        net.Until(() => CopyOn(b, view.ViewId) is not null, "b has a copy");
        var remote = CopyOn(b, view.ViewId)!;
        Assert.False(remote.IsMine);
        Assert.Equal(new Vector3(1, 0, 2), remote.Transform.Position);
        // The copy carries the creator's actor number, which is why IsMine is true on a and false
        // on b.
        Assert.Equal(na.Client.LocalPlayer.ActorNumber, remote.View!.OwnerActor);

        // b shoots a's character: the call runs on b at once and on a when it arrives.
        b.Engine.Module<NetworkClientModule>().FindView(view.ViewId)!.RPC("InflictDamage", RemoteTarget.All, 10f, 2, "b-id");
        int bActor = b.Engine.Module<NetworkClientModule>().Client.LocalPlayer.ActorNumber;
        Assert.Equal([$"damage 10 2 b-id from {bActor}"], remote.Ran);
        var own = obj.GetComponent<Shootable>()!;
        // The caller ran the method immediately, but the owner gets it through the server, so this
        // side has to be waited for.
        net.Until(() => own.Ran.Count == 1, "the call reaches the owner");
        Assert.Equal($"damage 10 2 b-id from {bActor}", own.Ran[0]);
        // Health starts at 100 and the single call takes 10.
        Assert.Equal(90f, own.Health);

        view.RPC("AssignTeam", RemoteTarget.AllBuffered);
        view.RPC("Teleport", RemoteTarget.Others, new Vector3(5, 0, 5));
        // This call and the two after it must be refused by the receiver, each for its own reason:
        // an unmarked method, a string where a number belongs, and a name that no method has.
        view.RPC("Secret", RemoteTarget.Others);
        view.RPC("InflictDamage", RemoteTarget.Others, "ten", 2, "x");
        view.RPC("Nothing", RemoteTarget.Others);
        // The count of 2 is the earlier damage call plus AssignTeam. Teleport leaves no entry in
        // Ran and shows only in the position.
        net.Until(() => remote.Ran.Count == 2 && remote.Transform.Position == new Vector3(5, 0, 5), "the marked calls run");
        // The refused calls were sent after the accepted ones, so a few more frames let them
        // arrive before the log is read.
        net.Frames(10);
        Assert.Equal("team by " + na.Client.LocalPlayer.ActorNumber, remote.Ran[1]);
        Assert.DoesNotContain("secret", remote.Ran);
        var errors = b.MemoryLog.ErrorLines.ToList();
        Assert.Contains(errors, e => e.Contains("\"Secret\" refused") && e.Contains("not marked [RemoteCallable]"));
        Assert.Contains(errors, e => e.Contains("\"InflictDamage\" refused") && e.Contains("(String, Int32, String) do not fit"));
        Assert.Contains(errors, e => e.Contains("\"Nothing\" found no method"));
        // Still 90 from the first, valid hit: the call with "ten" was refused before it could
        // change anything.
        Assert.Equal(90f, remote.Health);
    }

    [Fact]
    public void A_flood_of_calls_no_method_fits_costs_the_receivers_log_a_few_lines_a_second()
    {
        var (net, a, b) = Meet();
        using var _ = net;
        var obj = a.Engine.Module<NetworkClientModule>().Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var view = obj.GetComponent<NetworkView>()!;
        var nb = b.Engine.Module<NetworkClientModule>();
        net.Until(() => nb.FindView(view.ViewId) is not null, "b has a copy");
        // Sent straight through the client instead of through a view. The 300 calls cycle through
        // three names, "Nothing0" to "Nothing2", 100 times each.
        for (int i = 0; i < 300; i++) nb.Client.SendRemoteCall(view.ViewId, "Nothing" + i % 3, RemoteTarget.Others);
        net.Until(() => a.MemoryLog.Lines.Count(l => l.Contains("found no method")) >= 1, "the calls arrive");
        // The wait above ends at the first logged line; these frames let the rest of the flood
        // come in before the lines are counted.
        net.Frames(30);
        // One line per call would give 300. The upper bound of 6 leaves room for a run that spans
        // more than one second.
        Assert.InRange(a.MemoryLog.Lines.Count(l => l.Contains("found no method")), 1, 6);
    }

    /// <summary>
    /// Runs on one engine without a server, since RemoteTarget.All also executes the call locally.
    /// </summary>
    [Fact]
    public void A_call_reaches_the_views_children_but_not_a_child_with_a_view_of_its_own()
    {
        using var host = new HeadlessHost();
        Shootable root = null!, weapon = null!, carried = null!;
        NetworkView view = null!;
        host.LoadFixture(scene =>
        {
            var obj = scene.CreateObject("Soldier");
            view = obj.AddComponent<NetworkView>();
            root = obj.AddComponent<Shootable>();
            // Two levels below the view, to show that the search for receivers goes deeper than
            // direct children.
            weapon = obj.CreateChild("Hand").CreateChild("Rifle").AddComponent<Shootable>();
            var other = obj.CreateChild("Carried");
            other.AddComponent<NetworkView>();
            carried = other.AddComponent<Shootable>();
        });
        view.RPC("InflictDamage", RemoteTarget.All, 10f, 1, "me");
        // The root and the rifle each lose 10 of their 100. The carried object stays at 100
        // because its own view cuts it off from the soldier's calls.
        Assert.Equal((90f, 90f, 100f), (root.Health, weapon.Health, carried.Health));
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void Objects_placed_in_the_scene_take_calls_and_belong_to_the_managing_client()
    {
        SceneDefinition[] arena =
        [
            new SceneDefinition("Arena", scene =>
            {
                var spawner = scene.CreateObject("PlayersSpawner");
                // The fixed id makes both engines register their own scene object under the same
                // view, with no Instantiate message needed to pair them.
                spawner.AddComponent(new NetworkView { ViewId = 5 });
                spawner.AddComponent<Shootable>();
                spawner.AddComponent(new CallbackProbe());
            }),
        ];
        var net = new NetHosts();
        using var _ = net;
        var a = net.Host("a", arena);
        var b = net.Host("b", arena);
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        na.Client.CreateRoom("room");
        net.Until(() => na.Client.InRoom, "a in room");
        nb.Client.JoinRoom("room");
        net.Until(() => nb.Client.InRoom, "b in room");
        var viewA = na.FindView(5)!;
        var viewB = nb.FindView(5)!;
        // Nobody instantiated this object, so it belongs to whoever manages the room, here a as
        // the one who created it.
        Assert.True(viewA.IsMine);
        Assert.False(viewB.IsMine);

        // The reverse direction: a client that does not own the scene object can still call
        // methods on it.
        viewB.RPC("AssignTeam", RemoteTarget.Others);
        net.Until(() => viewA.SceneObject.GetComponent<Shootable>()!.Ran.Count == 1, "b's call reaches a's scene object");

        na.Client.LeaveRoom();
        var probe = viewB.SceneObject.GetComponent<CallbackProbe>()!;
        // The callback on the scene object tells when b has become the manager. Ownership is
        // checked only after that, because the change reaches b through the server.
        net.Until(() => probe.Seen.Contains("manager b"), "b takes over the room");
        Assert.True(viewB.IsMine);
    }

    [Fact]
    public void Only_the_owner_destroys_a_networked_object_everywhere()
    {
        var (net, a, b) = Meet();
        using var _ = net;
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        var obj = na.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        int viewId = obj.GetComponent<NetworkView>()!.ViewId;
        net.Until(() => nb.FindView(viewId) is not null, "b has a copy");

        // The refusal happens on the calling side: Destroy returns false and the error lands in
        // b's own log.
        Assert.False(nb.Destroy(nb.FindView(viewId)!.SceneObject));
        Assert.Contains(b.MemoryLog.ErrorLines, l => l.Contains("only its owner"));
        // Gives a removal that was wrongly carried out or sent time to take effect before the copy
        // is checked.
        net.Frames(5);
        Assert.False(nb.FindView(viewId)!.SceneObject.IsDestroyed);

        Assert.True(na.Destroy(obj));
        // Success is judged on both engines, as b drops its copy only after the message has
        // reached it.
        net.Until(() => obj.IsDestroyed && nb.FindView(viewId) is null, "gone on both");
    }

    [Fact]
    public void An_object_that_destroys_itself_at_creation_goes_from_every_client()
    {
        // The order of the two components matters to this test: the object is already being
        // destroyed when its view is set up, and no copy may be left behind on another client.
        var selfDestroying = new Template("Stray", obj =>
        {
            obj.AddComponent<SelfDestroyer>(); // runs before the view's own creation step
            obj.AddComponent<NetworkView>();
        });
        var net = new NetHosts();
        using var _ = net;
        var a = net.Host("a", Level, selfDestroying);
        var b = net.Host("b", Level, selfDestroying);
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        na.Client.CreateRoom("room");
        net.Until(() => na.Client.InRoom, "in room");
        nb.Client.JoinRoom("room");
        net.Until(() => nb.Client.InRoom, "b in room");

        var obj = na.Instantiate("Stray", Vector3.Zero, Quaternion.Identity)!;
        // The id is read before any further frame runs, while the view can still be reached
        // through the returned object.
        int viewId = obj.GetComponent<NetworkView>()!.ViewId;
        // A missing view on b could also mean that the creation has not arrived yet, so enough
        // frames pass to rule that out.
        net.Frames(30);
        Assert.True(obj.IsDestroyed);
        Assert.Null(nb.FindView(viewId));
        // The id must be given up by the network client too, not only by the scene.
        Assert.False(na.Client.OwnsView(viewId));
    }

    [Fact]
    public void A_late_joiner_builds_buffered_objects_and_unknown_templates_are_skipped_with_a_line()
    {
        var net = new NetHosts();
        using var _ = net;
        var a = net.Host("a", Level, Player, new Template("Effect", o => o.AddComponent<NetworkView>()));
        var na = a.Engine.Module<NetworkClientModule>();
        na.Client.CreateRoom("room");
        net.Until(() => na.Client.InRoom, "in room");
        var view = na.Instantiate("Player", new Vector3(3, 0, 0), Quaternion.Identity)!.GetComponent<NetworkView>()!;
        view.RPC("AssignTeam", RemoteTarget.AllBuffered);
        na.Instantiate("Effect", Vector3.Zero, Quaternion.Identity);
        // A name that a itself has not registered gives null at the call.
        Assert.Null(na.Instantiate("Missing", Vector3.Zero, Quaternion.Identity));

        var late = net.Host("late", Level, Player); // knows no "Effect"
        var nl = late.Engine.Module<NetworkClientModule>();
        nl.Client.JoinRoom("room");
        // The pattern fails while the copy is still null, so this waits for both the object and
        // its buffered AssignTeam call, which were sent before this engine joined.
        net.Until(() => CopyOn(late, view.ViewId) is { Ran.Count: 1 }, "the late joiner builds the player and replays its call");
        Assert.Equal(new Vector3(3, 0, 0), CopyOn(late, view.ViewId)!.Transform.Position);
        Assert.Contains(late.MemoryLog.ErrorLines, l => l.Contains("\"Effect\"") && l.Contains("no template of that name"));
    }

    [Fact]
    public void Transform_sync_streams_the_owners_pose_and_parameters_to_the_other_copies()
    {
        // These dictionaries play the owner's animation controller: the getters read from them
        // whenever a state is written, and a missing name counts as 0 or false.
        var floats = new Dictionary<string, float>();
        var bools = new Dictionary<string, bool>();
        var character = new Template("Character", obj =>
        {
            obj.AddComponent<NetworkView>();
            obj.AddComponent(new NetworkTransformSync
            {
                floatParameters = ["vInput"],
                boolParameters = ["Running"],
                getFloat = name => floats.GetValueOrDefault(name),
                getBool = name => bools.GetValueOrDefault(name),
            });
        });
        var received = new Dictionary<string, object>();
        // Registered under the same name as the owner's template but with setters in place of
        // getters. Each engine gets one of the two, so whatever ends up in received must have come
        // over the stream.
        var copyTemplate = new Template("Character", obj =>
        {
            obj.AddComponent<NetworkView>();
            obj.AddComponent(new NetworkTransformSync
            {
                floatParameters = ["vInput"],
                boolParameters = ["Running"],
                setFloat = (n, v) => received[n] = v,
                setBool = (n, v) => received[n] = v,
            });
        });
        var net = new NetHosts();
        using var _ = net;
        var a = net.Host("a", Level, character);
        var b = net.Host("b", Level, copyTemplate);
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        na.Client.CreateRoom("room");
        net.Until(() => na.Client.InRoom, "in room");
        nb.Client.JoinRoom("room");
        net.Until(() => nb.Client.InRoom, "b in room");

        var obj = na.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        int viewId = obj.GetComponent<NetworkView>()!.ViewId;
        net.Until(() => nb.FindView(viewId) is not null, "b has the copy");
        var copy = nb.FindView(viewId)!.SceneObject;

        var turned = Rotations.FromEuler(0, 90, 0);
        // The pose and parameters change once and then stay put, so the copy has a fixed target to
        // settle on.
        obj.Transform.Position = new Vector3(2, 0, 1);
        obj.Transform.Rotation = turned;
        floats["vInput"] = 0.75f;
        bools["Running"] = true;
        // A boolean switches when the playback reaches its state, which the interpolated position may come near first.
        net.Until(() => Vector3.Distance(copy.Transform.Position, new Vector3(2, 0, 1)) < 0.01f && received.TryGetValue("Running", out var running) && (bool)running,
            "the copy reaches the owner's position and running state");
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.999 allows a difference of about 5 degrees.
        Assert.True(Quaternion.Dot(copy.Transform.Rotation, turned) > 0.999f);
        Assert.Equal(0.75f, (float)received["vInput"], 0.01f); // played back between states, like the position
        Assert.Equal(new Vector3(2, 0, 1), obj.Transform.Position); // the owner is never moved by the stream
    }
}
