/*
 * Plays a simulated stream of timestamped states through a StreamPlayback and checks the clock and
 * poses that come out. Run.For plays sender, network and receiver in one loop: due states are
 * rented and put in flight, those that have arrived are added, then the playback advances one
 * frame and is sampled into Frames. A latency function decides each state's delay or loss, and a
 * path function gives its position, so a test can compare a sampled pose with the path at the
 * playback's own time. The clock shift test uses Run only to settle the playback, then feeds it by
 * hand.
 */
using System.Numerics;
using Overrun.Engine.Networking;

namespace Overrun.Engine.Tests.Networking;

public class StreamPlaybackTests
{
    private const double Interval = 0.05;
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// An owner sending its state every <see cref="Interval"/> and a receiver running frames: each
    /// state arrives after its latency (or never), and after each frame the pose is recorded.
    /// Owner and receiver clocks are the same here; the playback never needs that.
    /// </summary>
    private sealed class Run
    {
        /// <summary>
        /// Sent states that have not arrived yet. A delay longer than Interval keeps several here
        /// at once.
        /// </summary>
        private readonly List<(double Arrives, StreamState State)> inFlight = new();
        /// <summary>
        /// The send time of the next state, starting at 0. It moves by whole intervals, so
        /// timestamps do not depend on when frames fall.
        /// </summary>
        private double nextSend;
        private int sends;

        public readonly StreamPlayback Playback = new(Interval);
        public readonly List<(double Now, double Time, Vector3 Position, bool Extrapolating)> Frames = new();
        public readonly List<double> ReachedTimes = new();
        public double Now;

        public Run() => Playback.Reached = s => ReachedTimes.Add(s.Time);

        /// <summary>Runs for <paramref name="seconds"/>; <paramref name="latency"/> gives each send's delay, or null to lose it.</summary>
        public void For(double seconds, Func<double, Vector3> path, Func<int, double?> latency, bool sending = true)
        {
            double end = Now + seconds;
            while (Now < end)
            {
                Now += Frame;
                // A state is stamped with its due time, not with Now: one due at 0.05 keeps 0.05
                // even if the frame that sends it ends slightly later.
                while (sending && nextSend <= Now)
                {
                    // Lost states count as sends too, so the loss pattern follows the send number,
                    // and nothing is rented for them.
                    if (latency(sends++) is { } delay)
                    {
                        var s = Playback.Rent(0, 0, 0);
                        s.Time = nextSend;
                        s.Position = path(nextSend);
                        inFlight.Add((nextSend + delay, s));
                    }
                    nextSend += Interval;
                }
                // Keeps the schedule level with the clock during silence; otherwise a later
                // sending run would begin with a burst of overdue states.
                if (!sending) nextSend = Now;
                // The copy made by ToList lets the loop remove from inFlight. Sorting by arrival
                // lets a delayed state come in after younger ones.
                foreach (var arrived in inFlight.Where(f => f.Arrives <= Now).OrderBy(f => f.Arrives).ToList())
                {
                    inFlight.Remove(arrived);
                    Playback.Add(arrived.State);
                }
                Playback.Advance(Frame);
                if (Playback.Sample(out _, out _, out _, out var position, out _))
                    Frames.Add((Now, Playback.Time, position, Playback.Extrapolating));
            }
        }
    }

    private static Vector3 Walk(double t) => new((float)(1.8 * t), 0, 0);

    /// <summary>Latency between 20 and 60 ms, and every <paramref name="lossEvery"/>-th state lost (0: none).</summary>
    private static Func<int, double?> Network(int seed, int lossEvery)
    {
        // The fixed seed repeats the same delays in each run. A delay is drawn even for a lost
        // state, so all loss rates see the same jitter. With lossEvery 7, sends 6, 13, 20 and so
        // on are lost.
        var random = new Random(seed);
        return n =>
        {
            double delay = 0.02 + random.NextDouble() * 0.04;
            return lossEvery > 0 && n % lossEvery == lossEvery - 1 ? null : delay;
        };
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(7)]
    public void A_jittery_lossy_stream_plays_back_on_the_owners_path_two_intervals_behind_and_never_backwards(int lossEvery)
    {
        var run = new Run();
        run.For(10, Walk, Network(1, lossEvery));
        // The first two seconds are left out, while the playback clock is still settling.
        var settled = run.Frames.Where(f => f.Now > 2).ToList();
        for (int i = 1; i < settled.Count; i++)
        {
            Assert.True(settled[i].Time > settled[i - 1].Time, $"the playback clock stepped back at {settled[i].Now:0.000}");
            Assert.True(settled[i].Position.X >= settled[i - 1].Position.X, $"the pose stepped back at {settled[i].Now:0.000}");
        }
        // A straight walk is followed exactly, interpolated or carried on.
        Assert.All(settled, f => Assert.Equal(Walk(f.Time).X, f.Position.X, 3));
        // Behind the owner by two intervals plus the mean latency of 40 ms, give or take the jitter.
        double meanBehind = settled.Average(f => f.Now - f.Time);
        // That is 0.14 s, give or take 0.015.
        Assert.InRange(meanBehind, 2 * Interval + 0.04 - 0.015, 2 * Interval + 0.04 + 0.015);
        // About 480 frames remain after settling, so fewer than roughly 24 may extrapolate.
        Assert.True(settled.Count(f => f.Extrapolating) < settled.Count / 20, "carrying on past the newest state stays rare");
    }

    [Fact]
    public void When_states_stop_the_pose_is_carried_on_for_the_bound_then_held_and_each_state_is_reached_once_in_order()
    {
        var run = new Run();
        run.For(3, Walk, _ => 0.03);
        // The last frame's time rounded down to a multiple of Interval. Rounding can put it one
        // interval off, which the range below allows for.
        double lastSent = run.Frames[^1].Now - run.Frames[^1].Now % Interval;
        run.For(2, Walk, _ => 0.03, sending: false);
        var last = run.Frames[^1];
        Assert.True(last.Extrapolating);
        var newest = run.ReachedTimes[^1];
        // Two seconds of silence outlast the bound, so the pose rests where the walk would be
        // MaxExtrapolation after the newest state.
        Assert.Equal(Walk(newest + run.Playback.MaxExtrapolation).X, last.Position.X, 3);
        Assert.InRange(newest, lastSent - Interval, lastSent + Interval);
        // Equal only if the times are already ascending and without repeats.
        Assert.Equal(run.ReachedTimes.Order().Distinct(), run.ReachedTimes);
        // The i-th reached state must be the one sent at i · 0.05, so none is skipped. Rounding
        // removes the error that repeated addition builds up in nextSend.
        Assert.Equal(Enumerable.Range(0, run.ReachedTimes.Count).Select(i => Math.Round(i * Interval, 6)), run.ReachedTimes.Select(t => Math.Round(t, 6)));
    }

    [Fact]
    public void A_jump_longer_than_the_teleport_distance_is_never_eased()
    {
        var run = new Run();
        Vector3 Respawn(double t) => t < 2 ? Walk(t) : new Vector3(50, 0, 0) + Walk(t - 2);
        run.For(4, Respawn, _ => 0.04);
        // The path jumps from x = 3.6 to 50 at t = 2. A pose between 3.8 and 49.9 could only come
        // from blending across the jump.
        Assert.DoesNotContain(run.Frames, f => f.Position.X > Walk(2).X + 0.2f && f.Position.X < 49.9f);
        Assert.Equal(Respawn(run.Frames[^1].Time).X, run.Frames[^1].Position.X, 3);
    }

    public enum Shift { OwnerStalled, ReceiverStalled, OwnerRestarted }

    [Theory]
    [InlineData(Shift.OwnerStalled)]    // the owner's clock stood still for a second while ours ran
    [InlineData(Shift.ReceiverStalled)] // ours did, while the owner's ran on
    [InlineData(Shift.OwnerRestarted)]  // the owner's clock began again from 0
    public void A_lasting_shift_between_the_clocks_sets_the_playback_anew_and_a_single_late_state_does_not(Shift shift)
    {
        var run = new Run();
        int sent = 0;
        // The 40th state, stamped 1.95, arrives at 2.35, after the seven sent behind it. The
        // playback clock must still rise in each frame.
        run.For(3, Walk, n => ++sent == 40 ? 0.4 : 0.03);
        Assert.All(run.Frames.Skip(1).Zip(run.Frames), p => Assert.True(p.First.Time > p.Second.Time, $"one late state moves the clock on as before: {p.First} {p.Second}"));

        var playback = run.Playback;
        // Playback runs about two intervals behind, so this estimates the newest state sent.
        double newest = run.ReachedTimes[^1] + 2 * Interval;
        if (shift == Shift.OwnerStalled) playback.Advance(1.0);
        double next = shift switch { Shift.ReceiverStalled => newest + 1.5, Shift.OwnerRestarted => 0, _ => newest + Interval };
        for (int i = 0; i < 10; i++, next += Interval)
        {
            var s = playback.Rent(0, 0, 0);
            s.Time = next;
            playback.Add(s);
            playback.Advance(Interval);
        }
        // The loop has already stepped next past the last state added, hence the minus Interval.
        // States arrive here without latency, so the playback should trail by Delay alone.
        double behind = next - Interval - playback.Time;
        Assert.InRange(behind, playback.Delay - 0.1, playback.Delay + 0.1);
    }
}
