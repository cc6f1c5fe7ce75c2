using System.Diagnostics;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// How closely a remote copy follows its owner. Two engines in this process, frame by frame in
/// real time: the owner (60 frames/s) walks or runs a weaving path on a clean link to a room
/// server on loopback; the viewer (75 frames/s) sees it through a link that loses 5 % of the
/// datagrams each way and delays each by 20–60 ms. After every viewer frame the copy's position is
/// compared with where the owner stood at the owner's time that the copy shows (the owner's path
/// between its frames is taken as straight). Printed: p50 / p99 / largest error, backward steps
/// (frames where the copy moved against the owner's direction there by more than 0.1 mm), the
/// share of frames carried past the newest state, and how far behind the owner the copy runs;
/// the same walk on a clean link is the baseline. "--smooth-seconds=N" sets each measurement's
/// length (30 by default).
/// </summary>
public sealed class SmoothingBenchmark : Benchmark
{
    public override string Name => "smoothing";

    private const string AppId = "overrun-bench";
    private const double OwnerFrame = 1.0 / 60.0;
    private const double ViewerFrame = 1.0 / 75.0;
    private const double WarmUp = 3.0;

    /// <summary>On the owner's copy: moves along a path that weaves left and right, and remembers where it was at every frame.</summary>
    private sealed class PathWalker : NetworkBehaviour
    {
        public float Speed;
        public readonly List<(double Time, Vector3 Position)> Path = new();

        protected override void OnUpdate()
        {
            if (!IsMine) return;
            double t = Engine.Time.UnscaledTime;
            float dt = Engine.Time.UnscaledDeltaTime;
            // Heading swings ±70° with a period of 4 s, like a player strafing to and fro while moving on.
            float heading = 1.2f * MathF.Sin((float)(2 * Math.PI * t / 4.0));
            var direction = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading));
            Transform.Position += direction * Speed * dt;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading);
            Path.Add((t, Transform.Position));
        }

        public Vector3 At(double time, out Vector3 direction)
        {
            int hi = Path.FindIndex(p => p.Time >= time);
            if (hi <= 0)
            {
                direction = Vector3.UnitX;
                return hi == 0 ? Path[0].Position : Path[^1].Position;
            }
            var (t0, p0) = Path[hi - 1];
            var (t1, p1) = Path[hi];
            direction = Vector3.Normalize(p1 - p0);
            return Vector3.Lerp(p0, p1, (float)((time - t0) / (t1 - t0)));
        }
    }

    private static readonly Template Soldier = new("Soldier", obj =>
    {
        obj.AddComponent<NetworkView>();
        obj.AddComponent(new PathWalker());
        var aim = obj.CreateChild("AimPos");
        aim.Transform.LocalPosition = new Vector3(0, 1.5f, 10);
        // The soldier's stream: pose, aim point, the two move floats, the four state booleans and the reload trigger.
        obj.AddComponent(new NetworkTransformSync
        {
            yawOnly = true,
            syncedChild = aim.Transform,
            floatParameters = ["hInput", "vInput"],
            boolParameters = ["IsWalking", "IsRunning", "IsCrouching", "Aiming"],
            triggerParameters = ["Reload"],
            getFloat = _ => 0.5f,
            getBool = _ => false,
            getTriggerCount = _ => 0,
        });
    });

    private sealed record Result(double P50, double P99, double Max, int Backward, double Extrapolated, double Behind, int Frames, double Loss);

    public override void Run()
    {
        int seconds = SecondsArgument();
        var clean = Measure(1.75f, seconds, bad: false);
        var walk = Measure(1.75f, seconds, bad: true);
        var run = Measure(5f, seconds, bad: true);
        Print("clean link, walking 1.75 m/s: error p50 / p99 / max", Errors(clean));
        Print("5 % loss, 20–60 ms, walking 1.75 m/s: p50 / p99 / max", Errors(walk));
        Print("5 % loss, 20–60 ms, running 5 m/s: p50 / p99 / max", Errors(run));
        Print("backward steps: clean walk / walk / run", $"{clean.Backward} / {walk.Backward} / {run.Backward}   (of {clean.Frames} / {walk.Frames} / {run.Frames} frames)");
        Print("frames carried past the newest state: clean / walk / run", $"{clean.Extrapolated:P1} / {walk.Extrapolated:P1} / {run.Extrapolated:P1}");
        Print("copy behind its owner, median: clean / walk / run", $"{Milli(clean.Behind)} / {Milli(walk.Behind)} / {Milli(run.Behind)}");
        Print("datagrams lost on the bad link (both ways): walk / run", $"{walk.Loss:P1} / {run.Loss:P1}");
        Print("goal: p99 under 0.1 m walking, no backward step", walk.P99 < 0.1 && walk.Backward == 0 ? "met" : "NOT met");
    }

    private static string Errors(Result r) => $"{r.P50 * 1000:0.0} / {r.P99 * 1000:0.0} / {r.Max * 1000:0.0} mm";

    private static int SecondsArgument()
    {
        foreach (var a in Environment.GetCommandLineArgs())
            if (a.StartsWith("--smooth-seconds=", StringComparison.Ordinal) && int.TryParse(a["--smooth-seconds=".Length..], out int s) && s > 0) return s;
        return 30;
    }

    private static Result Measure(float speed, int seconds, bool bad)
    {
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(AppId, "1")] });
        server.Start();
        using var conditioner = bad ? new NetConditioner(server.Port, 0.05, 0.020, 0.060) : null;
        using var owner = Host("owner", server.Port);
        using var viewer = Host("viewer", conditioner?.Port ?? server.Port);
        var hosts = new[] { owner, viewer };
        var periods = new[] { OwnerFrame, ViewerFrame };
        var last = new double[2];
        var next = new double[2];
        var clock = Stopwatch.StartNew();

        // Runs both engines in real time until the condition holds (or for good while measuring).
        void Frames(Func<bool> until, double timeout, Action? afterViewerFrame = null)
        {
            double end = clock.Elapsed.TotalSeconds + timeout;
            while (!until())
            {
                double now = clock.Elapsed.TotalSeconds;
                if (now > end) throw new TimeoutException("The smoothing benchmark timed out.");
                for (int h = 0; h < 2; h++)
                {
                    if (now < next[h]) continue;
                    hosts[h].Engine.RunFrame((float)(now - last[h]));
                    last[h] = now;
                    next[h] = Math.Max(next[h] + periods[h], now);
                    if (h == 1) afterViewerFrame?.Invoke();
                }
                Thread.Sleep(1);
            }
        }

        var on = owner.Engine.Module<NetworkClientModule>();
        var vn = viewer.Engine.Module<NetworkClientModule>();
        Frames(() => on.Client.IsReady && vn.Client.IsReady, 10);
        on.Client.CreateRoom("smooth");
        Frames(() => on.Client.InRoom, 10);
        vn.Client.JoinRoom("smooth");
        Frames(() => vn.Client.InRoom, 10);
        var soldier = on.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!;
        var walker = soldier.GetComponent<PathWalker>()!;
        walker.Speed = speed;
        int viewId = soldier.GetComponent<NetworkView>()!.ViewId;
        Frames(() => vn.FindView(viewId)?.SceneObject.GetComponent<NetworkTransformSync>() is { HasReceived: true }, 10);
        var copy = vn.FindView(viewId)!.SceneObject;
        var sync = copy.GetComponent<NetworkTransformSync>()!;

        var errors = new List<double>();
        var behind = new List<double>();
        int backward = 0, extrapolated = 0;
        Vector3? previous = null;
        double start = clock.Elapsed.TotalSeconds;
        Frames(() => clock.Elapsed.TotalSeconds > start + WarmUp + seconds, WarmUp + seconds + 10, () =>
        {
            var shown = copy.Transform.Position;
            double ownerNow = owner.Engine.Time.UnscaledTime;
            // The send times are unwrapped from 16 bits of milliseconds; put them back on the owner's clock.
            double played = sync.PlaybackTime + 65.536 * Math.Round((ownerNow - sync.PlaybackTime) / 65.536);
            var truth = walker.At(played, out var direction);
            if (clock.Elapsed.TotalSeconds > start + WarmUp)
            {
                errors.Add(Vector3.Distance(shown, truth));
                behind.Add(ownerNow - played);
                if (previous is { } p && Vector3.Dot(shown - p, direction) < -1e-4f) backward++;
                if (sync.IsExtrapolating) extrapolated++;
            }
            previous = shown;
        });

        errors.Sort();
        behind.Sort();
        return new Result(errors[errors.Count / 2], errors[(int)(errors.Count * 0.99)], errors[^1], backward,
            extrapolated / (double)errors.Count, behind[behind.Count / 2], errors.Count, conditioner?.LossSeen ?? 0);
    }

    private static HeadlessHost Host(string nick, int port)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(new SceneDefinition("Level", _ => { }));
        host.Engine.Scenes.LoadImmediately("Level");
        var net = host.Engine.Module<NetworkClientModule>();
        net.Settings = new NetworkSettings { Address = "127.0.0.1", Port = port, AppId = AppId, AppVersion = "1" };
        net.RegisterTemplate(Soldier);
        net.Client.NickName = nick;
        net.Connect();
        return host;
    }
}
