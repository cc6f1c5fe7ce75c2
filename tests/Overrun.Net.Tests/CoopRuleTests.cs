/*
 * Plays a co-op room with four clients and checks which of their calls, streams and property
 * changes the server passes on. Room sets the scene; a test then sends through one client and
 * looks at what the other probes received and at the refusals in the server's log. Entry order
 * matters throughout, since the horde goes from Anna to Bert to Carl as its runner leaves or falls
 * silent. Time is real unless a SteppedClock is given, and then only Advance moves the silence
 * limit along.
 */
using Overrun.Net.Client;

namespace Overrun.Net.Tests;

/// <summary>The server's rules of a co-op room against a real server on loopback: who runs the horde, and who may send what.</summary>
public class CoopRuleTests
{
    /// <summary>
    /// A view id, so the same number is the target view of a shot and the argument of a rise or
    /// death call.
    /// </summary>
    private const int Zombie = CoopMatch.FirstZombieViewId + 7;

    /// <summary>Anna (creator, so she runs the horde), Bert and Carl, each with a soldier, and Mal with none, in a co-op room.</summary>
    private sealed class Room : IDisposable
    {
        /// <summary>
        /// The traffic limits are wide, 5000 messages and 4 &lt;&lt; 20 = 4,194,304 bytes a second,
        /// so that a burst such as the twenty shots meets the co-op rules and not the general
        /// limits.
        /// </summary>
        public Room(int silenceMs = 1000, SteppedClock? clock = null)
        {
            Net = new NetHarness(messagesPerSecond: 5000, bytesPerSecond: 4 << 20, tune: s => s with { RoomEntryCooldownMs = 0, HordeSilenceMs = silenceMs }, clock: clock);
            Anna = Net.Client("anna");
            Bert = Net.Client("bert");
            Carl = Net.Client("carl");
            Mal = Net.Client("mal");
            var options = new RoomOptions { PublishUserIds = true, CustomProperties = { { TeamMatch.ModeKey, CoopMatch.ModeName }, { CoopMatch.DifficultyKey, "Normal" } } };
            // The order of the clients here is the order of succession the tests rely on: Anna
            // creates the room, and Bert and Carl follow.
            Net.Meet("coop", options, Anna, Bert, Carl, Mal);
            AnnaSoldier = Anna.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
            BertSoldier = Bert.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
            Carl.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
            // Mal spawns nothing, so its three instantiations must all have come over the network.
            Net.Until(() => Mal.Instantiations.Count == 3, "the soldiers are everywhere");
        }

        public NetHarness Net { get; }
        public Probe Anna { get; }
        public Probe Bert { get; }
        public Probe Carl { get; }
        public Probe Mal { get; }
        public int AnnaSoldier { get; }
        public int BertSoldier { get; }

        /// <summary>
        /// The owner as this one client knows it, which may lag behind the server. Null outside a
        /// room or without an owner, and null equals no actor number, so a wait simply goes on.
        /// </summary>
        public static int? Owner(Probe p) => p.Client.CurrentRoom?.SceneOwner?.ActorNumber;

        /// <summary>
        /// Leaves out the player's own calls, since one sent to RemoteTarget.All may be recorded at
        /// its sender too.
        /// </summary>
        public int Received(Probe p, string method) => p.Calls.Count(c => c.Method == method && c.SenderActor != p.Actor);

        /// <summary>
        /// Goes by the word "refused" in the server's log lines, so a change of that wording breaks
        /// the tests that wait for it.
        /// </summary>
        public string[] Refusals() => Net.Log().Where(l => l.Contains("refused")).ToArray();

        /// <summary>Streams the horde's state from <paramref name="from"/> for <paramref name="seconds"/>, twenty times a second.</summary>
        public void StreamHorde(Probe from, double seconds)
        {
            // A duration of 0.3 gives about six packets. The time stamp starts from 0 again at
            // each call.
            for (double t = 0; t < seconds; t += 0.05)
            {
                from.Client.SendStream([(CoopMatch.HordeViewId, [1])], t);
                // A stepped clock stands still by itself, so it has to be advanced between
                // packets; without one, real time passes.
                if (Net.Clock is null) Net.For(0.05);
                else Net.Advance(0.05);
            }
        }

        public void Dispose() => Net.Dispose();
    }

    [Fact]
    public void The_creator_runs_the_horde_until_it_leaves_then_the_next_player_in_and_no_client_can_name_itself()
    {
        using var r = new Room();
        r.Net.Until(() => new[] { r.Anna, r.Bert, r.Carl, r.Mal }.All(p => Room.Owner(p) == r.Anna.Actor), "every client knows Anna runs the horde");
        r.Mal.Client.SetRoomProperties(new PropertyTable { { CoopMatch.HordeOwnerKey, r.Mal.Actor } });
        r.Net.Until(() => r.Mal.Failures.Count > 0, "Mal's claim is refused");
        Assert.Equal(r.Anna.Actor, Room.Owner(r.Bert));

        // Only the horde's game streams the room's scene objects.
        r.Mal.Client.SendStream([(CoopMatch.HordeViewId, [99])], 0);
        r.StreamHorde(r.Anna, 0.3);
        r.Net.Until(() => r.Bert.Streams.Count > 0, "Anna's horde reaches Bert");
        // The wait above guarantees at least one stream; on an empty list this check would pass
        // without proving anything.
        Assert.All(r.Bert.Streams, s => Assert.Equal(r.Anna.Actor, s.SenderActor));

        r.Anna.Client.LeaveRoom(becomeInactive: false);
        r.Net.Until(() => new[] { r.Bert, r.Carl, r.Mal }.All(p => Room.Owner(p) == r.Bert.Actor), "Bert, next in, runs the horde");
        r.Carl.Client.SendStream([(CoopMatch.HordeViewId, [3])], 1);
        r.StreamHorde(r.Bert, 0.3);
        r.Net.Until(() => r.Carl.Streams.Any(s => s.SenderActor == r.Bert.Actor), "Bert's horde reaches Carl");
        // Looked for at Mal, who neither sent the stream nor runs the horde. Carl's own list would
        // not show whether it was relayed.
        Assert.DoesNotContain(r.Mal.Streams, s => s.SenderActor == r.Carl.Actor);
    }

    [Fact]
    public void A_horde_game_that_falls_silent_loses_the_horde_to_the_next_and_does_not_get_it_back()
    {
        using var r = new Room(silenceMs: 600, clock: new SteppedClock());
        r.StreamHorde(r.Anna, 0.5);
        Assert.Equal(r.Anna.Actor, Room.Owner(r.Carl));
        // The last packet left one step of 0.05 s before the stream ended, so the silence is now
        // about 0.55 s, under the limit of 0.6 s. The next 0.2 s brings it to about 0.75 s and
        // over.
        r.Net.Advance(0.5);
        Assert.Equal(r.Anna.Actor, Room.Owner(r.Carl)); // half a second of silence is not enough
        r.Net.Advance(0.2);
        r.Net.Until(() => Room.Owner(r.Carl) == r.Bert.Actor, "the horde goes to Bert", seconds: 5);
        // Anna's game comes back to life: the horde stays with Bert, and her stream goes nowhere.
        int before = r.Carl.Streams.Count;
        // This moves the clock by 0.3 s, half the silence limit, so Bert does not lose the horde
        // in turn before its own stream starts.
        r.StreamHorde(r.Anna, 0.3);
        r.StreamHorde(r.Bert, 0.3);
        Assert.Equal(r.Bert.Actor, Room.Owner(r.Anna));
        // Skips what Carl had received earlier, when Anna's stream was still the rightful one.
        Assert.All(r.Carl.Streams.Skip(before), s => Assert.Equal(r.Bert.Actor, s.SenderActor));
    }

    [Fact]
    public void Two_silent_games_do_not_pass_the_horde_back_and_forth()
    {
        // No clock is given, so the 400 ms run in real time.
        using var r = new Room(silenceMs: 400);
        r.StreamHorde(r.Anna, 0.3);
        r.Net.Until(() => Room.Owner(r.Mal) == r.Bert.Actor, "Anna falls silent: Bert runs the horde", seconds: 5);
        // Bert's game dies too: the horde goes on to Carl, not back to Anna, who is still silent.
        r.Net.Until(() => Room.Owner(r.Mal) != r.Bert.Actor, "Bert falls silent", seconds: 5);
        // The wait ends at any change of owner; this line checks that it was Carl. It must follow
        // at once, because Carl streams nothing either and its own 400 ms are already running.
        Assert.Equal(r.Carl.Actor, Room.Owner(r.Mal));
    }

    /// <summary>Each call a co-op room refuses: who sends it, on which view, with which arguments.</summary>
    public static TheoryData<string> Refused => new()
    {
        "a zombie's rise from a game that does not run the horde",
        "a zombie's death from a game that does not run the horde",
        "a pickup given by a game that does not run the horde",
        "the run's end from a game that does not run the horde",
        "a blow from a game that does not run the horde",
        "a blow heavier than any zombie's",
        "a shot at a zombie with more than the rifle's damage",
        "a shot at a zombie by a player without a soldier",
        "a team mate's hit",
        "another player's soldier reported down",
        "a call of a name no script has",
        "the difficulty rewritten",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_call_from_whom_it_may_not_come_reaches_no_one(string forgery)
    {
        using var r = new Room();
        var (from, method) = Send(r, forgery);
        r.Net.Until(() => r.Refusals().Length > 0, "the server refuses it");
        // Leaves time for a call that was relayed in spite of the refusal to arrive and be
        // counted.
        r.Net.For(0.2);
        foreach (var p in new[] { r.Anna, r.Bert, r.Carl, r.Mal }.Where(p => p != from)) Assert.Equal(0, r.Received(p, method));
        // The real check for the rewritten difficulty, whose method name "-" matches no call and
        // so passes the loop above in any case.
        Assert.Equal("Normal", r.Anna.Client.CurrentRoom!.Properties[CoopMatch.DifficultyKey]);
    }

    /// <summary>
    /// Sends the forgery named by the text and returns its sender and method, so the caller can
    /// look for it at the others. The texts must match those in Refused to the letter: a new one
    /// needs its own case, as an unmatched text ends in the default and rewrites the difficulty.
    /// </summary>
    private static (Probe From, string Method) Send(Room r, string forgery)
    {
        var c = r.Bert.Client;
        switch (forgery)
        {
            case "a zombie's rise from a game that does not run the horde": c.SendRemoteCall(CoopMatch.HordeViewId, CoopMatch.ZombieRisenCall, RemoteTarget.Others, Zombie, 0); return (r.Bert, CoopMatch.ZombieRisenCall);
            case "a zombie's death from a game that does not run the horde": c.SendRemoteCall(CoopMatch.HordeViewId, CoopMatch.ZombieDownCall, RemoteTarget.Others, Zombie, r.Bert.Actor); return (r.Bert, CoopMatch.ZombieDownCall);
            case "a pickup given by a game that does not run the horde": c.SendRemoteCall(CoopMatch.HordeViewId, CoopMatch.PickupTakenCall, RemoteTarget.All, 0, r.Bert.Actor); return (r.Bert, CoopMatch.PickupTakenCall);
            case "the run's end from a game that does not run the horde": c.SendRemoteCall(CoopMatch.HordeViewId, CoopMatch.RunOverCall, RemoteTarget.All, 99, 1f, new PropertyTable(), new PropertyTable()); return (r.Bert, CoopMatch.RunOverCall);
            // A blow of modest strength, so only the sender is wrong. The next case turns this
            // round: Anna may send blows, and only the strength of 1e6 is wrong.
            case "a blow from a game that does not run the horde": c.SendRemoteCall(r.AnnaSoldier, CoopMatch.ZombieBlowCall, RemoteTarget.Others, 10f); return (r.Bert, CoopMatch.ZombieBlowCall);
            case "a blow heavier than any zombie's": r.Anna.Client.SendRemoteCall(r.BertSoldier, CoopMatch.ZombieBlowCall, RemoteTarget.Others, 1e6f); return (r.Anna, CoopMatch.ZombieBlowCall);
            // Bert has a soldier, so the damage alone is at fault. In the next case the damage is
            // the rifle's own and the missing soldier is at fault.
            case "a shot at a zombie with more than the rifle's damage": c.SendRemoteCall(Zombie, CoopMatch.HitZombieCall, RemoteTarget.Others, 1e6f); return (r.Bert, CoopMatch.HitZombieCall);
            case "a shot at a zombie by a player without a soldier": r.Mal.Client.SendRemoteCall(Zombie, CoopMatch.HitZombieCall, RemoteTarget.Others, CoopMatch.RifleZombieDamage); return (r.Mal, CoopMatch.HitZombieCall);
            case "a team mate's hit": c.SendRemoteCall(r.AnnaSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, TeamMatch.RifleDamage, 1, c.UserId); return (r.Bert, TeamMatch.InflictDamageCall);
            case "another player's soldier reported down": c.SendRemoteCall(r.AnnaSoldier, CoopMatch.DownedCall, RemoteTarget.AllBuffered); return (r.Bert, CoopMatch.DownedCall);
            case "a call of a name no script has": c.SendRemoteCall(Zombie, "Explode", RemoteTarget.All); return (r.Bert, "Explode");
            default: c.SetRoomProperties(new PropertyTable { { CoopMatch.DifficultyKey, "Easy" } }); return (r.Bert, "-");
        }
    }

    [Fact]
    public void The_horde_games_news_and_blows_and_the_players_shots_within_the_rifles_rate_go_through()
    {
        using var r = new Room();
        var a = r.Anna.Client;
        a.SendRemoteCall(CoopMatch.HordeViewId, CoopMatch.ZombieRisenCall, RemoteTarget.Others, Zombie, 0);
        a.SendRemoteCall(r.BertSoldier, CoopMatch.ZombieBlowCall, RemoteTarget.Others, 8f);
        // Bert reports its own soldier, the permitted form of the call that is refused when it
        // names Anna's.
        r.Bert.Client.SendRemoteCall(r.BertSoldier, CoopMatch.DownedCall, RemoteTarget.AllBuffered);
        r.Carl.Client.SendRemoteCall(r.BertSoldier, CoopMatch.ReviveCall, RemoteTarget.Others);
        r.Carl.Client.SendRemoteCall(CoopMatch.HordeViewId, CoopMatch.TakePickupCall, RemoteTarget.Others, 0);
        // Twenty shots at once: a burst of five gets through, the rest come faster than a rifle fires.
        for (int i = 0; i < 20; i++) r.Bert.Client.SendRemoteCall(Zombie, CoopMatch.HitZombieCall, RemoteTarget.Others, CoopMatch.RifleZombieDamage);
        // Each call is looked for at a client other than its sender, since Received does not count
        // a player's own.
        r.Net.Until(() => r.Received(r.Carl, CoopMatch.ZombieRisenCall) == 1 && r.Received(r.Bert, CoopMatch.ZombieBlowCall) == 1
            && r.Received(r.Anna, CoopMatch.DownedCall) == 1 && r.Received(r.Bert, CoopMatch.ReviveCall) == 1 && r.Received(r.Anna, CoopMatch.TakePickupCall) == 1, "the honest calls arrive");
        r.Net.For(0.3);
        // Five is the burst; the margin up to seven leaves room for shots let through as the
        // allowance refills while the twenty come in.
        Assert.InRange(r.Received(r.Anna, CoopMatch.HitZombieCall), 5, 7);
        // A refusal for any other reason would mean that one of the honest calls above was turned
        // away.
        Assert.All(r.Refusals(), l => Assert.Contains("faster than the rifle fires", l));
    }
}
