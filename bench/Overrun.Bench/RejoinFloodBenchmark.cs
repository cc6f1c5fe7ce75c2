using System.Net;
using LiteNetLib;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// Wrong rejoin secrets against a room that keeps 992 inactive places: 64 connections each send
/// 590 guesses a second (just under the message rate) for 8 s, while two players in a calm room
/// of the same server pass a call to each other 50 times a second. Printed: the calm room's call
/// latency, p50 / p99 / worst, during the flood and, as the baseline, for the same time without it;
/// the guesses the server answered, and the lines its log grew by. Room entries are not throttled
/// here, so that every guess goes all the way to the place lookup.
/// </summary>
public sealed class RejoinFloodBenchmark : Benchmark
{
    public override string Name => "rejoin-flood";

    private const string AppId = "overrun-bench";
    private const int Places = 992, Guessers = 64, GuessesPerSecond = 590;
    private const double Seconds = 8;

    public override void Run()
    {
        var lines = 0;
        using var server = new RoomServer(new RoomServerSettings
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Applications = [new ApplicationKey(AppId, "1")],
            // The places are made by one connection that enters and leaves over and over, drawing a
            // snapshot of the growing room each time.
            RoomEntryCooldownMs = 0,
            BulkBytesPerSecond = 1 << 30,
            MaxQueuedBytesPerConnection = 1 << 30,
            MaxConnectionsPerAddress = 1000,
        }, _ => Interlocked.Increment(ref lines));
        server.Start();
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = AppId, AppVersion = "1" };

        using var keeper = Connected(settings);
        keeper.CreateRoom("inn", new RoomOptions { PlayerTimeToLiveMs = 120_000 });
        Pump(() => keeper.InRoom, keeper.Service);
        using var cycler = new Flooder(server.Port);
        Pump(() => cycler.Connected, cycler.Poll);
        for (int i = 0; i < Places; i++)
        {
            cycler.Send(Message(new JoinRoomRequest("inn", new PropertyTable())));
            cycler.Send(Message(new LeaveRoomRequest(true)));
            if (i % 100 == 99) Pump(0.4, () => { keeper.Service(); cycler.Poll(); });
        }
        Pump(() => keeper.CurrentRoom!.Players.Count == Places + 1, () => { keeper.Service(); cycler.Poll(); });

        using var sender = Connected(settings);
        using var receiver = Connected(settings);
        sender.CreateRoom("calm");
        Pump(() => sender.InRoom, sender.Service);
        receiver.JoinRoom("calm");
        Pump(() => receiver.InRoom && sender.CurrentRoom!.PlayerCount == 2, () => { sender.Service(); receiver.Service(); });
        int view = sender.Instantiate("Marker", default, NetQuaternion.Identity);
        var latencies = new List<double>();
        receiver.RemoteCallReceived += call => latencies.Add(NetClock.Now - (int)call.Args[0]! / 1e6);
        Measure(sender, receiver, view, latencies, flood: null, seconds: 1); // warm-up

        var calm = Measure(sender, receiver, view, latencies, flood: null);
        Print("baseline: calm room, call latency p50 / p99 / worst", Figures(calm));

        var guessers = Enumerable.Range(0, Guessers).Select(_ => new Flooder(server.Port)).ToList();
        Pump(() => guessers.All(g => g.Connected), () => guessers.ForEach(g => g.Poll()));
        int linesBefore = Volatile.Read(ref lines);
        byte[] guess = Message(new RejoinRoomRequest("inn", "0123456789ABCDEF0123456789ABCDEF", false));
        double sent = 0;
        var flooded = Measure(sender, receiver, view, latencies, flood: elapsed =>
        {
            double due = elapsed * GuessesPerSecond;
            int now = (int)(due - sent);
            foreach (var g in guessers)
            {
                for (int k = 0; k < now; k++) g.Send(guess);
                g.Poll();
            }
            sent += now;
        });
        Print($"flood: {Guessers} × {GuessesPerSecond} wrong secrets a second, {Places} places", Figures(flooded));
        Pump(1, () => guessers.ForEach(g => g.Poll()));
        Print("guesses sent / answered", $"{(long)sent * Guessers:N0} / {guessers.Sum(g => g.Answers):N0}");
        Print("guessers still connected", $"{guessers.Count(g => g.Connected)} of {Guessers}");
        Print("server log lines during the flood", $"{Volatile.Read(ref lines) - linesBefore}");
        foreach (var g in guessers) g.Dispose();
    }

    /// <summary>The calm room's call latencies over <see cref="Seconds"/>, with <paramref name="flood"/> run between the calls.</summary>
    private static double[] Measure(RoomClient sender, RoomClient receiver, int view, List<double> latencies, Action<double>? flood, double seconds = Seconds)
    {
        latencies.Clear();
        double start = NetClock.Now, nextCall = start;
        while (NetClock.Now - start < seconds)
        {
            if (NetClock.Now >= nextCall)
            {
                SendCall(sender, view);
                nextCall += 0.02;
            }
            flood?.Invoke(NetClock.Now - start);
            sender.Service();
            receiver.Service();
            Thread.Sleep(1);
        }
        Pump(0.5, () => { sender.Service(); receiver.Service(); });
        return latencies.ToArray();
    }

    private static bool SendCall(RoomClient sender, int view) => sender.SendRemoteCall(view, "Ping", RemoteTarget.Others, (int)(NetClock.Now * 1e6));

    private static string Figures(double[] samples)
    {
        if (samples.Length == 0) return "no calls arrived";
        Array.Sort(samples);
        return $"{Milli(samples[samples.Length / 2])} / {Milli(samples[(int)(samples.Length * 0.99)])} / {Milli(samples[^1])} ({samples.Length} calls)";
    }

    private static RoomClient Connected(NetworkSettings settings)
    {
        var client = new RoomClient();
        client.Connect(settings);
        Pump(() => client.IsReady, client.Service);
        return client;
    }

    private static byte[] Message<T>(T message) where T : struct, IWireMessage<T>
    {
        var w = new WireWriter();
        w.WriteMessage(message);
        return w.ToArray();
    }

    private static void Pump(Func<bool> done, Action step, double seconds = 60)
    {
        double until = NetClock.Now + seconds;
        while (!done())
        {
            if (NetClock.Now > until) throw new TimeoutException("The rejoin flood benchmark did not get ready in time.");
            step();
            Thread.Sleep(1);
        }
    }

    private static void Pump(double seconds, Action step)
    {
        double until = NetClock.Now + seconds;
        while (NetClock.Now < until)
        {
            step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A bare connection that sends whatever it is given and counts what comes back.</summary>
    private sealed class Flooder : IDisposable
    {
        private readonly NetManager manager;
        private readonly NetPeer peer;

        public Flooder(int port)
        {
            var listener = new EventBasedNetListener();
            listener.PeerConnectedEvent += _ => Connected = true;
            listener.PeerDisconnectedEvent += (_, _) => Connected = false;
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                // One transport message carries one or more of the server's messages, each after its length.
                var r = new WireReader(reader.GetRemainingBytes());
                while (!r.AtEnd)
                {
                    int length = r.ReadCount(1 << 16);
                    if (r.Data[r.Position] == (byte)MessageType.JoinFailed) Answers++;
                    r.Reset(r.Data, r.Position + length, r.Remaining - length);
                }
                reader.Recycle();
            };
            manager = new NetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 30_000, AutoRecycle = false };
            manager.Start();
            var w = new WireWriter();
            new ConnectRequest(ProtocolVersion.Current, AppId, "1", "guesser").Write(w);
            peer = (NetPeer)manager.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span)!;
        }

        public bool Connected { get; private set; }

        /// <summary>Refused entries the server answered.</summary>
        public long Answers { get; private set; }

        public void Send(byte[] message)
        {
            if (peer.ConnectionState == ConnectionState.Connected) peer.Send(message, DeliveryMethod.ReliableOrdered);
        }

        public void Poll() => manager.PollEvents();

        public void Dispose() => manager.Stop();
    }
}
