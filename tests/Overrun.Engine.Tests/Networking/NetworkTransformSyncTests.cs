using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace Overrun.Engine.Tests.Networking;

public class NetworkTransformSyncTests
{
    private static readonly SceneDefinition[] Level = [new SceneDefinition("Level", _ => { })];

    /// <summary>Stands in for an animation controller: the owner's side counts trigger sets, the copies record what fired.</summary>
    private sealed class AnimationProbe : Component
    {
        public readonly Dictionary<string, int> SetCounts = new();
        public readonly List<string> Fired = new();
        public bool Running;

        public int Count(string name) => SetCounts.GetValueOrDefault(name);
    }

    /// <summary>On the owner's copy, walks along +x at a steady speed by the engine's clock.</summary>
    private sealed class Walker : NetworkBehaviour
    {
        public float Speed = 2f;
        public Vector3 Origin;
        public double StartTime;

        protected internal override void OnStart() => StartTime = Engine.Time.UnscaledTime;

        protected internal override void OnUpdate()
        {
            if (IsMine) Transform.Position = PathAt(Engine.Time.UnscaledTime);
        }

        public Vector3 PathAt(double time) => Origin + new Vector3(Speed * (float)(time - StartTime), 0, 0);
    }

    private static readonly Template Soldier = new("Soldier", obj =>
    {
        obj.AddComponent<NetworkView>();
        var probe = obj.AddComponent<AnimationProbe>();
        obj.AddComponent<Walker>();
        var aim = obj.CreateChild("AimPos");
        obj.AddComponent(new NetworkTransformSync
        {
            // Frames here are stepped faster than real time, so a stall of the machine is a long gap in engine
            // time: a straight walk carried on past it stays exact, where a hold would not.
            maxExtrapolation = 1f,
            yawOnly = true,
            syncedChild = aim.Transform,
            boolParameters = ["Running"],
            triggerParameters = ["Reload"],
            getBool = _ => probe.Running,
            setBool = (_, v) => probe.Running = v,
            getTriggerCount = probe.Count,
            setTrigger = probe.Fired.Add,
        });
    });

    [Fact]
    public void A_remote_copy_follows_the_owners_path_at_its_playback_time_fires_each_trigger_once_and_jumps_across_a_teleport()
    {
        var net = new NetHosts();
        using var _ = net;
        var a = net.Host("a", Level, Soldier);
        var b = net.Host("b", Level, Soldier);
        var na = a.Engine.Module<NetworkClientModule>();
        var nb = b.Engine.Module<NetworkClientModule>();
        na.Client.CreateRoom("room");
        net.Until(() => na.Client.InRoom, "a is in the room");
        nb.Client.JoinRoom("room");
        net.Until(() => nb.Client.InRoom, "b is in the room");

        var own = na.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!;
        own.Transform.Rotation = Rotations.FromEuler(0, 200, 0);
        var ownProbe = own.GetComponent<AnimationProbe>()!;
        ownProbe.SetCounts["Reload"] = 3; // set before the copy first hears of it: not replayed there
        int viewId = own.GetComponent<NetworkView>()!.ViewId;
        net.Until(() => nb.FindView(viewId)?.SceneObject.GetComponent<NetworkTransformSync>() is { HasReceived: true }, "b plays the soldier");
        var copy = nb.FindView(viewId)!.SceneObject;
        var sync = copy.GetComponent<NetworkTransformSync>()!;
        var copyProbe = copy.GetComponent<AnimationProbe>()!;
        var walker = own.GetComponent<Walker>()!;

        // Walking: the copy stands where the owner stood at the playback time, about two send intervals back.
        var errors = new List<float>();
        float lastX = float.NegativeInfinity;
        for (int frame = 0; frame < 120; frame++)
        {
            net.Frames(1);
            if (frame == 30) own.Transform.Find("AimPos")!.LocalPosition = new Vector3(0.5f, 1.5f, 10f);
            if (frame == 40) { ownProbe.SetCounts["Reload"] = 4; ownProbe.Running = true; }
            if (frame < 20) continue;
            errors.Add(Vector3.Distance(copy.Transform.Position, walker.PathAt(sync.PlaybackTime)));
            Assert.True(copy.Transform.Position.X >= lastX, "the copy never steps back");
            lastX = copy.Transform.Position.X;
        }
        Assert.True(errors.Max() < 0.01f, $"largest error {errors.Max():0.0000} m");
        double behind = a.Engine.Time.UnscaledTime - sync.PlaybackTime;
        // About two send intervals; the frames step faster than real time, so a state held up on a
        // loaded machine puts the playback a little further back, never three intervals more.
        Assert.InRange(behind, 2.0 / nb.SendRate - 0.02, 2.0 / nb.SendRate + 0.15);
        Assert.Equal(["Reload"], copyProbe.Fired);
        Assert.True(copyProbe.Running);
        Assert.Equal(new Vector3(0.5f, 1.5f, 10f), copy.Transform.Find("AimPos")!.LocalPosition);
        Assert.True(Quaternion.Dot(copy.Transform.Rotation, own.Transform.Rotation) > 0.99999f, "the turn arrives as a yaw alone");

        // A teleport of 20 m: never a pose in between.
        float jumpedFrom = own.Transform.Position.X;
        walker.Origin += new Vector3(20, 0, 0);
        var seen = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            net.Frames(1);
            seen.Add(copy.Transform.Position.X);
        }
        Assert.DoesNotContain(seen, x => x > jumpedFrom + 0.5f && x < jumpedFrom + 19.5f);
        Assert.True(Vector3.Distance(copy.Transform.Position, walker.PathAt(sync.PlaybackTime)) < 0.01f);
        Assert.Equal(["Reload"], copyProbe.Fired);
    }
}
