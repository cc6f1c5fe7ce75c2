/*
 * Tests the playback of streamed states with exact, repeatable timing. The first test drives a
 * whole NetworkTransformSync through FedCopy, which writes and reads the stream by hand. The
 * others work on a bare StreamPlayback: Play adds states, advances the clock and samples the pose,
 * and the Reached callback records which states the clock has passed. The paths are simple
 * functions of time, so the right pose for a given playback time can be computed and compared.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace Overrun.Engine.Tests.Networking;

/// <summary>How a copy smooths the owner's states between and around them, fed state by state without a network.</summary>
public class PlaybackSmoothingTests
{
    /// <summary>
    /// Twenty states a second, which at 60 frames a second makes three frames per state.
    /// </summary>
    private const double Interval = 0.05;
    private const float Frame = 1f / 60f;

    /// <summary>Another player's copy of an object whose stream is fed here directly: a heading, a float and the position.</summary>
    private sealed class FedCopy : IDisposable
    {
        private readonly HeadlessHost host = new(deltaTime: Frame);
        private readonly NetworkStream written = new(), read = new();
        private double nextSend;

        public readonly NetworkTransformSync Sync;
        public float Speed;

        public FedCopy()
        {
            NetworkTransformSync sync = null!;
            host.LoadFixture(scene =>
            {
                var obj = scene.CreateObject("Copy");
                var view = obj.AddComponent<NetworkView>();
                (view.ViewId, view.OwnerActor) = (2001, 2);
                // With yawOnly and one float parameter, a state consists of position, yaw and
                // speed, in the order Step writes them.
                sync = obj.AddComponent(new NetworkTransformSync { yawOnly = true, floatParameters = ["Speed"], setFloat = (_, v) => Speed = v });
            });
            Sync = sync;
            host.Step();
        }

        public float Yaw => Rotations.ToEuler(Sync.Transform.Rotation).Y;

        public Vector3 Position => Sync.Transform.Position;

        /// <summary>Runs a frame; the owner's states, taken on <paramref name="owner"/>'s path every interval, arrive 30 ms after they were sent.</summary>
        public void Step(Func<double, (Vector3 Position, float Yaw, float Speed)> owner)
        {
            double now = host.Engine.Time.UnscaledTime;
            // Sends each state that is due by now. At 0.10 s the state of 0.05 s has arrived (due
            // at 0.08), but the one of 0.10 s has not (due at 0.13).
            while (nextSend + 0.03 <= now)
            {
                var (position, yaw, speed) = owner(nextSend);
                written.BeginWrite(nextSend);
                written.Write(position);
                written.Write(yaw);
                written.Write(speed);
                read.BeginRead(written.ToArray(), nextSend);
                // Handed over directly, in place of the network module.
                Sync.OnStreamState(read);
                nextSend += Interval;
            }
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void TheHeadingAndAnimationFloatsAreEasedBetweenStatesLikeThePosition()
    {
        using var copy = new FedCopy();
        static (Vector3, float, float) Turning(double t) => (new Vector3((float)t, 0, 0), (float)(60 * t), (float)t);
        // Half a second of warm-up, so that the playback has states on both sides of its clock
        // before anything is compared.
        for (int i = 0; i < 30; i++) copy.Step(Turning);
        for (int i = 0; i < 60; i++)
        {
            copy.Step(Turning);
            double t = copy.Sync.PlaybackTime;
            Assert.False(copy.Sync.IsExtrapolating);
            Assert.Equal(t, copy.Position.X, 3);
            // The run lasts about 1.5 s, so the heading stays near or below 90 degrees and
            // wrap-around does not disturb the comparison.
            Assert.Equal(60 * t, copy.Yaw, 1);
            Assert.Equal(t, copy.Speed, 3);
        }
    }

    /// <summary>
    /// The state is rented from the same playback it is later added to.
    /// </summary>
    private static StreamState State(StreamPlayback playback, double time, Vector3 position)
    {
        var s = playback.Rent(0, 0, 0);
        s.Time = time;
        s.Position = position;
        return s;
    }

    private static Vector3 Walk(double t) => new((float)(2 * t), 0, 0);

    /// <summary>Sends a state of <paramref name="path"/> for each interval from <paramref name="from"/> to <paramref name="to"/>, each followed by that interval's frames.</summary>
    private static List<(double Time, Vector3 Position)> Play(StreamPlayback playback, double from, double to, Func<double, Vector3> path, Func<int, bool>? lost = null, int first = 0)
    {
        var shown = new List<(double, Vector3)>();
        int n = first;
        // The small margin stops rounding in the summed time from adding a state at the end: 0 to
        // 2 sends 40 states, the last at 1.95.
        for (double t = from; t < to - 1e-9; t += Interval, n++)
        {
            // A lost state is left out, but its three frames still run, so the clock moves on
            // without it.
            if (lost?.Invoke(n) != true) playback.Add(State(playback, t, path(t)));
            for (int f = 0; f < 3; f++)
            {
                playback.Advance(Interval / 3);
                // Frames for which there is nothing to show are not recorded.
                if (playback.Sample(out _, out _, out _, out var position, out _)) shown.Add((playback.Time, position));
            }
        }
        return shown;
    }

    [Fact]
    public void AStreamThatStopsRightAfterATeleportHoldsTheCopyWhereItLanded()
    {
        var playback = new StreamPlayback(Interval);
        Play(playback, 0, 2, Walk);
        var landed = new Vector3(50, 0, 0);
        playback.Add(State(playback, 2, landed));
        var shown = new List<Vector3>();
        for (int f = 0; f < 60; f++)
        {
            playback.Advance(Frame);
            playback.Sample(out _, out _, out _, out var position, out _);
            shown.Add(position);
        }
        Assert.Equal(landed, shown[^1]);
        // The last step goes from x = 3.9 to 50 within 0.05 s. Carrying that on as a speed would
        // be about 922 m/s, so a shown position must be either on the old walk, up to 4.1, or
        // exactly the landing point.
        Assert.All(shown, p => Assert.True(p.X <= Walk(2).X + 0.1f || p == landed, $"slid off to {p}"));
    }

    [Fact]
    public void OneStateThatArrivesLateAfterALossDoesNotSetTheClockBack()
    {
        var playback = new StreamPlayback(Interval);
        var shown = Play(playback, 0, 2, Walk);
        // The states from 2 s to 2.4 s are lost but the first, which comes 0.4 s late; then all is well again.
        shown.AddRange(Play(playback, 2, 2.4, Walk, lost: _ => true));
        playback.Add(State(playback, 2, Walk(2)));
        // The index starts at 0 again in this call, so the state of 2.4 s is lost as well and the
        // regular stream resumes at 2.45 s.
        shown.AddRange(Play(playback, 2.4, 4, Walk, lost: n => n == 0));
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].Time > shown[i - 1].Time, $"the clock went back at {shown[i].Time:0.000}");
    }

    [Fact]
    public void WhenTheOwnersClockStartsOverThePlaybackReachesAndFollowsTheNewStates()
    {
        var playback = new StreamPlayback(Interval);
        var reached = new List<double>();
        playback.Reached = s => reached.Add(s.Time);
        Play(playback, 0, 3, Walk);
        // Forgets the first run, so that a time below 0.5 found later can only belong to the
        // restarted clock.
        reached.Clear();
        var after = Play(playback, 0, 1, t => Walk(t) + new Vector3(0, 0, 1));
        Assert.Contains(reached, t => t < 0.5);
        Assert.Equal(Walk(after[^1].Time).X, after[^1].Position.X, 3);
        // Only the new path has z = 1, so an exact 1 shows that nothing of the old path is blended
        // in.
        Assert.Equal(1f, after[^1].Position.Z);
    }

    [Fact]
    public void StatesPassedOverWhenTheBufferIsFullAreStillReachedOnceInOrder()
    {
        var playback = new StreamPlayback(Interval);
        var reached = new List<double>();
        playback.Reached = s => reached.Add(s.Time);
        // A copy that stops playing for a while (a long frame) and then hears 40 states at once.
        for (int i = 0; i < 40; i++) playback.Add(State(playback, i * Interval, Walk(i * Interval)));
        // 200 frames are about 3.3 s, longer than the 1.95 s the states span, so the clock gets
        // past the last one.
        for (int f = 0; f < 200; f++)
        {
            playback.Advance(Frame);
            playback.Sample(out _, out _, out _, out _, out _);
        }
        // Comparing the whole sequence catches a state that is skipped, reached twice or out of
        // order.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => Math.Round(i * Interval, 6)), reached.Select(t => Math.Round(t, 6)));
    }
}
