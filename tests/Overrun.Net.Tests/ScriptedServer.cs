using System.Net;
using LiteNetLib;
using Overrun.Net.Client;
using Overrun.Net.Protocol;

namespace Overrun.Net.Tests;

/// <summary>
/// A stand-in room server that says what the test writes, message by message, for the client's
/// side of a conversation that a real server would not hold on cue. Its transport runs on the
/// test's stepped clock, as the client's does, so that silences and timeouts take no real time.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly NetManager manager;
    private double lastUpdate;

    public ScriptedServer(SteppedClock clock)
    {
        Clock = clock;
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => Peer = request.Accept();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Requests.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        manager = new NetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 60_000 };
        Assert.True(manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        lastUpdate = clock.Now;
        Settings = new NetworkSettings { Address = "127.0.0.1", Port = manager.LocalPort, AppId = "scripted", AppVersion = "1" };
    }

    public SteppedClock Clock { get; }

    public NetworkSettings Settings { get; }

    /// <summary>The latest connection accepted.</summary>
    public NetPeer? Peer { get; private set; }

    /// <summary>Every request received, in order, each starting with its type.</summary>
    public List<byte[]> Requests { get; } = new();

    /// <summary>While set the server neither reads nor sends, as when the line to it is gone.</summary>
    public bool Silent { get; set; }

    public int Count(MessageType type) => Requests.Count(r => r[0] == (byte)type);

    public void Send<T>(T message) where T : struct, IWireMessage<T>
    {
        var body = new WireWriter();
        body.WriteMessage(message);
        var framed = new WireWriter();
        framed.WriteCount(body.Length);
        framed.WriteRaw(body.Span);
        Peer!.Send(framed.Buffer, 0, framed.Length, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Lets <paramref name="seconds"/> of the clock pass in steps of 10 ms, servicing this server and <paramref name="client"/>.</summary>
    public void Run(RoomClient client, double seconds, Func<bool>? until = null)
    {
        for (double left = seconds; left > 0 && until?.Invoke() != true; left -= 0.01)
        {
            Clock.Advance(0.01);
            Step();
            client.Service();
            // The datagrams of this step reach the other side's socket before its next one.
            Thread.Yield();
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of the clock.</summary>
    public void Until(RoomClient client, Func<bool> condition, string what, double seconds = 5)
    {
        Run(client, seconds, condition);
        Assert.True(condition(), $"Not within {seconds} s: {what}.");
    }

    private void Step()
    {
        double now = Clock.Now;
        float elapsed = (float)((now - lastUpdate) * 1000);
        if (Silent) return; // the clock runs on: the transport sees the whole silence when it speaks again
        lastUpdate = now;
        manager.PollEvents();
        manager.ManualUpdate(elapsed);
    }

    public void Dispose() => manager.Stop();
}
