/*
 * Plays team matches against a real server and checks that the server, not the clients, decides on
 * hits, kills, scores, teams and the end of a match. All tests but one build a Match, which puts
 * the players in a room with their soldiers. A test then sends raw calls and property writes
 * through the probes, waits with Until for what has to arrive, and calls Settle before it asserts
 * that something did not. Without that wait, a check for absence would pass merely because the
 * message was still on its way. Results come from the probes' records, the clients' room tables
 * and the server's log.
 */
using Overrun.Net.Client;

namespace Overrun.Net.Tests;

/// <summary>A hostile member of a team match, played with well-formed messages against a real server on loopback.</summary>
public class TeamMatchTests
{
    private const string A = TeamMatch.TeamAKillsKey, B = TeamMatch.TeamBKillsKey;

    /// <summary>Anna (team A) and Bert (team B), each with a soldier, and Mal (team A) with none, in a match room.</summary>
    private sealed class Match : IDisposable
    {
        /// <summary>
        /// Teams are set before the players meet, so they come into the room with them, and
        /// soldiers are made once the room exists. Anna is named first, and the rematch test relies
        /// on her being the room's master. Mal gets a client either way, but with withMal false he
        /// stays outside the room.
        /// </summary>
        public Match(int maxKills = 5, int timeLimit = 0, bool withMal = true)
        {
            // The limits are far above what the tests send, so that a dropped call is the work of
            // the match rules and not of the flood limit. The largest burst is 300 calls of 3,000
            // characters, about 900,000 bytes, against 4 << 20 = 4,194,304 bytes a second.
            Net = new NetHarness(messagesPerSecond: 5000, bytesPerSecond: 4 << 20, tune: s => s with { RoomEntryCooldownMs = 0 });
            Anna = Player("anna", 1);
            Bert = Player("bert", 2);
            Mal = Player("mal", 1);
            var options = new RoomOptions
            {
                PublishUserIds = true,
                CustomProperties = { { TeamMatch.ModeKey, TeamMatch.ModeName }, { A, 0 }, { B, 0 }, { TeamMatch.MaxKillsKey, maxKills }, { TeamMatch.TimeLimitKey, timeLimit } },
            };
            if (withMal) Net.Meet("match", options, Anna, Bert, Mal);
            else Net.Meet("match", options, Anna, Bert);
            AnnaSoldier = Anna.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
            BertSoldier = Bert.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
            // A count of two means that each of them has seen their own soldier and the other's,
            // so a later hit names a soldier both games know. Mal is not waited for here.
            Net.Until(() => Anna.Instantiations.Count == 2 && Bert.Instantiations.Count == 2, "both soldiers are everywhere");
        }

        public NetHarness Net { get; }
        public Probe Anna { get; }
        public Probe Bert { get; }
        public Probe Mal { get; }
        public int AnnaSoldier { get; }
        public int BertSoldier { get; }

        private Probe Player(string nick, byte team)
        {
            // The team goes in as a byte, and Hit depends on that type when it takes the value out
            // again.
            var p = Net.Client(nick);
            p.Client.SetPlayerProperties(new PropertyTable { { TeamMatch.TeamKey, team } });
            return p;
        }

        /// <summary>
        /// Reads the copy of the table that this player's client holds, not the server's state, so
        /// comparing several probes shows whether all games agree. The player must be in a room.
        /// </summary>
        public static (int A, int B) Scores(Probe p) => (p.Client.CurrentRoom!.Properties.GetInt(A), p.Client.CurrentRoom.Properties.GetInt(B));

        /// <summary>
        /// An honest hit: it carries the shooter's own team and user id, which the forgeries below
        /// change one at a time. The team is a boxed byte, so it has to be unboxed as a byte before
        /// it widens to the int the call takes; a direct cast to int would throw.
        /// </summary>
        public void Hit(Probe shooter, int soldier) => shooter.Client.SendRemoteCall(soldier, TeamMatch.InflictDamageCall, RemoteTarget.All, TeamMatch.RifleDamage, (int)(byte)shooter.Client.LocalPlayer.Properties[TeamMatch.TeamKey]!, shooter.Client.UserId);

        /// <summary>What <paramref name="p"/> received from the others of the named call, so far.</summary>
        public static int Received(Probe p, string method) => p.Calls.Count(c => c.Method == method && c.SenderActor != p.Actor);

        /// <summary>Waits until whatever <paramref name="from"/> sent before has reached <paramref name="to"/>, or was dropped.</summary>
        public void Settle(Probe from, Probe to) => Net.RoundTrip(from, to);

        /// <summary>
        /// Counts lines of the log, not refused messages: in a flood one line can stand for many,
        /// as the rate test shows.
        /// </summary>
        public string[] Refusals() => Net.Log().Where(l => l.Contains("refused")).ToArray();

        public void Dispose() => Net.Dispose();
    }

    /// <summary>
    /// A kill takes two messages: the shooter's hit, and the report of the victim's owner. The
    /// score follows from the report, so the owner's later write of the same score has nothing left
    /// to change.
    /// </summary>
    [Fact]
    public void An_accepted_kill_scores_once_the_report_is_relayed_and_the_victims_table_write_is_a_no_op()
    {
        using var m = new Match();
        // Both handlers add to one list, which makes the order between calls and score changes
        // visible. Anna's own hit is in it too, because RemoteTarget.All includes the sender.
        var order = new List<string>();
        m.Anna.Client.RemoteCallReceived += c => order.Add(c.Method);
        m.Anna.Client.RoomPropertiesChanged += c =>
        {
            if (c.ContainsKey(A)) order.Add("scores " + c.GetInt(A));
        };

        m.Hit(m.Anna, m.BertSoldier);
        m.Net.Until(() => Match.Received(m.Bert, TeamMatch.InflictDamageCall) == 1, "Bert's game gets the hit");
        // Bert's game finds the hit lethal and reports it, then writes its copy of the table, as every game does.
        m.Bert.Client.SendRemoteCall(m.BertSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Anna.Client.UserId, 1);
        // The clone holds the whole table, the server's keys included. The report was sent first,
        // so when this write arrives the server has team A at 1 as well, and the write agrees with
        // it in full; that is why no refusal is expected below.
        var table = m.Bert.Client.CurrentRoom!.Properties.Clone();
        table[A] = 1;
        m.Bert.Client.SetRoomProperties(table);
        m.Net.Until(() => Match.Scores(m.Anna) == (1, 0) && Match.Scores(m.Bert) == (1, 0) && Match.Scores(m.Mal) == (1, 0), "every game has team A's kill");
        // The scores may be right before Bert's table write has been handled, so the checks on its
        // effect wait for it.
        m.Settle(m.Bert, m.Anna);

        // Anna runs the report before she sees the score, so her own write of the table agrees with the server.
        Assert.Equal([TeamMatch.InflictDamageCall, TeamMatch.PlayerIsDownCall, "scores 1"], order);
        Assert.Single(m.Mal.RoomChanges); // the victim's agreeing write changed nothing more
        Assert.Empty(m.Refusals());
        Assert.All([m.Anna, m.Bert, m.Mal], p => Assert.Empty(p.Failures));
    }

    /// <summary>
    /// Three writes name only keys the server rules over, and the fourth mixes one with a free key.
    /// That last write shows that a refusal works key by key: \"Banner\" is kept while the score
    /// beside it is dropped.
    /// </summary>
    [Fact]
    public void Writes_of_the_servers_keys_change_nothing_and_the_writer_is_told_the_servers_values()
    {
        using var m = new Match();
        // Taken before the writes, so that changes from the setup of the match do not count below.
        int changesBefore = m.Anna.RoomChanges.Count;
        m.Mal.Client.SetRoomProperties(new PropertyTable { { A, 999 } });
        m.Mal.Client.SetRoomProperties(new PropertyTable { { TeamMatch.MaxKillsKey, 1 }, { TeamMatch.TimeLimitKey, 5 } });
        m.Mal.Client.SetRoomProperties(new PropertyTable { { TeamMatch.MatchOverKey, true }, { TeamMatch.ModeKey, null } });
        m.Mal.Client.SetRoomProperties(new PropertyTable { { B, -1 }, { "Banner", "hi" } });
        // Banner is in the last of Mal's writes, so once it reaches Anna, anything relayed from
        // the first three would have reached her too.
        m.Net.Until(() => m.Anna.RoomChanges.Count > changesBefore, "the one key that is the room's own reaches Anna");

        Assert.Equal("hi", m.Anna.RoomChanges[^1]["Banner"]);
        Assert.Single(m.Anna.RoomChanges.Skip(changesBefore)); // nothing of the server's keys
        var room = m.Anna.Client.CurrentRoom!.Properties;
        // The values are those the match was made with: no kills, the default limit of 5, and not
        // over.
        Assert.Equal((0, 0, 5, false), (room.GetInt(A), room.GetInt(B), room.GetInt(TeamMatch.MaxKillsKey), room[TeamMatch.MatchOverKey]));
        // Mal's own copy is set right again by the server, whatever it wrote.
        m.Net.Until(() => m.Mal.RoomChanges.Count(c => c.ContainsKey(A)) == 4, "Mal is told the server's values after each write");
        Assert.Equal((0, 0), Match.Scores(m.Mal));
        // One line for each of the four writes, the mixed one included.
        Assert.Equal(4, m.Refusals().Length);
        Assert.Empty(m.Mal.Failures);
    }

    /// <summary>
    /// The same player property is free before the first soldier and fixed after it. Mal changes
    /// sides twice while he has none, and both changes are relayed; Anna has one from the setup, so
    /// her change is refused, and with it the hit and the kill built on it.
    /// </summary>
    [Fact]
    public void A_players_team_is_fixed_from_its_first_soldier_so_it_cannot_switch_sides_to_score_on_its_team_mates()
    {
        using var m = new Match();
        // Before its first soldier a player may still change sides, as the lobby's balancing does.
        m.Mal.Client.SetPlayerProperties(new PropertyTable { { TeamMatch.TeamKey, (byte)2 } });
        m.Mal.Client.SetPlayerProperties(new PropertyTable { { TeamMatch.TeamKey, (byte)1 } });
        m.Net.Until(() => m.Bert.PlayerChanges.Count(c => c.Actor == m.Mal.Actor && c.Change.ContainsKey(TeamMatch.TeamKey)) == 2, "Mal's two changes of team reach Bert");
        int malSoldier = m.Mal.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);

        // Anna, of team A since her soldier was made, goes over to team B and shoots her team mate Mal for it.
        m.Anna.Client.SetPlayerProperties(new PropertyTable { { TeamMatch.TeamKey, (byte)2 }, { "Hat", 1 } });
        // Hat was in the same write as the team, so its arrival shows that the server has dealt
        // with that write and dropped just the team.
        m.Net.Until(() => m.Anna.Client.LocalPlayer.Properties["Hat"] is 1, "the rest of Anna's write goes through");
        // The hit claims team 2, which would make Mal an enemy. The server still holds Anna as
        // team 1, so neither this call nor Mal's report of the kill may count.
        m.Anna.Client.SendRemoteCall(malSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, TeamMatch.RifleDamage, 2, m.Anna.Client.UserId);
        m.Mal.Client.SendRemoteCall(malSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Anna.Client.UserId, 2);
        m.Settle(m.Anna, m.Bert);
        m.Settle(m.Mal, m.Bert);

        // Anna's own copy is checked along with the others', so her client must have been set back
        // to team 1 as well.
        Assert.All([m.Anna, m.Bert, m.Mal], p => Assert.Equal((byte)1, p.Client.CurrentRoom!.GetPlayer(m.Anna.Actor)!.Properties[TeamMatch.TeamKey]));
        Assert.Equal(0, Match.Received(m.Mal, TeamMatch.InflictDamageCall));
        Assert.Equal((0, 0), Match.Scores(m.Bert));
        // The predicate picks out the line about the team, since the hit and the report may add
        // refusals of their own.
        Assert.Single(m.Refusals(), l => l.Contains("change of team"));
    }

    /// <summary>Each forgery, which returns the player who sent it.</summary>
    private static readonly Dictionary<string, Func<Match, Probe>> Forgeries = new()
    {
        { "in another player's name", m => { m.Mal.Client.SendRemoteCall(m.BertSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, 10f, 1, m.Anna.Client.UserId); return m.Mal; } },
        { "from a shooter without a soldier", m => { m.Hit(m.Mal, m.BertSoldier); return m.Mal; } },
        { "with a forged team", m => { m.Anna.Client.SendRemoteCall(m.BertSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, 10f, 2, m.Anna.Client.UserId); return m.Anna; } },
        { "with a huge damage", m => { m.Anna.Client.SendRemoteCall(m.BertSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, 1e9f, 1, m.Anna.Client.UserId); return m.Anna; } },
        { "with a negative damage", m => { m.Anna.Client.SendRemoteCall(m.BertSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, -1e30f, 1, m.Anna.Client.UserId); return m.Anna; } },
        { "buffered for later joiners", m => { m.Anna.Client.SendRemoteCall(m.BertSoldier, TeamMatch.InflictDamageCall, RemoteTarget.AllBuffered, 10f, 1, m.Anna.Client.UserId); return m.Anna; } },
        { "on the shooter's own soldier", m => { m.Hit(m.Anna, m.AnnaSoldier); return m.Anna; } },
        { "on what is not a soldier", m => { m.Hit(m.Anna, m.Anna.Client.Instantiate("Crate", default, NetQuaternion.Identity)); return m.Anna; } },
        { "with other arguments", m => { m.Anna.Client.SendRemoteCall(m.BertSoldier, TeamMatch.InflictDamageCall, RemoteTarget.All, 10f, 1); return m.Anna; } },
    };

    /// <summary>
    /// The cases are the dictionary's keys, so a new forgery added there is tested without further
    /// change. Its key also completes the failure message, \"a hit ... was relayed\".
    /// </summary>
    public static TheoryData<string> ForgedHits => new(Forgeries.Keys);

    [Theory]
    [MemberData(nameof(ForgedHits))]
    public void A_forged_hit_reaches_no_one_and_is_logged_on_the_server(string what)
    {
        using var m = new Match();
        var forger = Forgeries[what](m);
        // The wait must start from the player who sent the forgery, as a round trip from another
        // one says nothing about whether this call was handled. That is why each forgery returns
        // its sender.
        m.Settle(forger, m.Bert);
        Assert.True(Match.Received(m.Bert, TeamMatch.InflictDamageCall) == 0, $"a hit {what} was relayed");
        // Exactly one line, so whatever a forgery does to prepare, such as making the crate, must
        // itself pass without a refusal.
        Assert.Single(m.Refusals());
        Assert.All([m.Anna, m.Bert, m.Mal], p => Assert.Empty(p.Failures));
    }

    /// <summary>
    /// The rate works as an allowance of five hits that refills with time. Five of the forty pass
    /// at once, and up to two more may pass if the sending takes long enough for some refill; the
    /// other 33 to 35 are refused.
    /// </summary>
    [Fact]
    public void Hits_faster_than_the_rifle_fires_are_cut_to_its_rate()
    {
        using var m = new Match();
        for (int i = 0; i < 40; i++) m.Hit(m.Anna, m.BertSoldier);
        m.Settle(m.Anna, m.Bert);
        // A burst of five passes at once; forty in a row would kill four times over.
        int relayed = Match.Received(m.Bert, TeamMatch.InflictDamageCall);
        Assert.InRange(relayed, 5, 7);
        m.Net.For(0.5);
        for (int i = 0; i < 5; i++) m.Hit(m.Anna, m.BertSoldier);
        m.Settle(m.Anna, m.Bert);
        // Subtracting the first count leaves the second batch, of which all five must pass.
        Assert.InRange(Match.Received(m.Bert, TeamMatch.InflictDamageCall) - relayed, 5, 5); // half a second refills them
        // Forty refusals, but the server's log says so in a few lines.
        m.Net.For(1.1);
        m.Net.Until(() => m.Net.Log().Any(l => l.Contains("more refusals of the match rules")), "the count of the lines left out");
        Assert.InRange(m.Refusals().Length, 1, 6);
    }

    /// <summary>
    /// Each stage breaks one condition for a kill: the reporter owns the soldier, the named shooter
    /// has hit it, and it has not been reported before. The later stages cover a team mate's kill
    /// and a zombie's. Reports that fail a condition are not relayed either, so the tests count
    /// what arrives as well as the score.
    /// </summary>
    [Fact]
    public void A_death_report_scores_only_from_the_victims_owner_after_a_hit_of_the_named_shooter_and_once()
    {
        using var m = new Match();
        // Mal, with no soldier, reports Bert's soldier down five times in Anna's name, and his own made-up soldier too.
        for (int i = 0; i < 5; i++) m.Mal.Client.SendRemoteCall(m.BertSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Anna.Client.UserId, 1);
        int mals = m.Mal.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
        // Mal does own this soldier, so these reports fail for another reason: Bert has not hit
        // it.
        for (int i = 0; i < 5; i++) m.Mal.Client.SendRemoteCall(mals, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Bert.Client.UserId, 2);
        // Bert's owner reports his soldier killed by Anna, who never hit it.
        m.Bert.Client.SendRemoteCall(m.BertSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Anna.Client.UserId, 1);
        m.Settle(m.Mal, m.Anna);
        m.Settle(m.Bert, m.Anna);
        // Eleven reports have been sent by now, five, five and one, and none may have come
        // through.
        Assert.Equal(0, Match.Received(m.Anna, TeamMatch.PlayerIsDownCall));

        // After Anna's hit the report counts, once.
        m.Hit(m.Anna, m.BertSoldier);
        m.Net.Until(() => Match.Received(m.Bert, TeamMatch.InflictDamageCall) == 1, "the hit arrives");
        // The same report twice: the first scores, and the second finds the soldier already down.
        for (int i = 0; i < 2; i++) m.Bert.Client.SendRemoteCall(m.BertSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Anna.Client.UserId, 1);
        m.Net.Until(() => Match.Scores(m.Mal) == (1, 0), "the kill counts");
        m.Settle(m.Bert, m.Anna);
        Assert.Equal(1, Match.Received(m.Anna, TeamMatch.PlayerIsDownCall));

        // A team mate's kill scores nothing; a zombie's counts for team B, but not twice in a row.
        int annas2 = m.Anna.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
        m.Net.Until(() => m.Mal.Instantiations.Count(i => i.ViewId == annas2) == 1, "Anna's next soldier is there");
        // This hit is accepted because Mal has had a soldier since the false reports above;
        // without one it would be refused.
        m.Hit(m.Mal, m.AnnaSoldier);
        m.Net.Until(() => Match.Received(m.Anna, TeamMatch.InflictDamageCall) == 1, "Mal's hit on his team mate arrives");
        m.Anna.Client.SendRemoteCall(m.AnnaSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Mal.Client.UserId, 1);
        // A null shooter with team 0 stands for a zombie's kill, which needs no hit before it.
        m.Anna.Client.SendRemoteCall(annas2, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, null, 0);
        // A fresh soldier, so the rule of one report per soldier cannot explain why the next
        // report is refused; it comes too soon after the zombie's last kill.
        int annas3 = m.Anna.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
        m.Anna.Client.SendRemoteCall(annas3, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, null, 0);
        m.Net.Until(() => Match.Scores(m.Mal) == (1, 1), "the zombie's kill counts");
        m.Settle(m.Anna, m.Mal);
        Assert.Equal((1, 1), Match.Scores(m.Mal));
        Assert.Equal(2, Match.Received(m.Mal, TeamMatch.PlayerIsDownCall)); // Bert's and the zombie's
    }

    /// <summary>
    /// With a limit of 1 a single kill ends the match. The watcher in the lobby and the late joiner
    /// show the room's state from outside: listed and open, then hidden and closed, then listed and
    /// open again.
    /// </summary>
    [Fact]
    public void At_the_limit_the_match_is_over_the_room_closes_and_only_its_master_starts_a_rematch()
    {
        using var m = new Match(maxKills: 1);
        var watcher = m.Net.Client("watcher", lobby: true);
        m.Net.Until(() => watcher.Rooms.ContainsKey("match"), "the match is listed");

        m.Hit(m.Anna, m.BertSoldier);
        m.Net.Until(() => Match.Received(m.Bert, TeamMatch.InflictDamageCall) == 1, "the hit arrives");
        m.Bert.Client.SendRemoteCall(m.BertSoldier, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, m.Anna.Client.UserId, 1);
        m.Net.Until(() => m.Mal.Client.CurrentRoom!.Properties[TeamMatch.MatchOverKey] is true, "the match is over");
        Assert.Contains(m.Mal.RoomChanges, c => c.GetInt(A) == 1 && c[TeamMatch.MatchOverKey] is true); // in the same change as the score
        m.Net.Until(() => !watcher.Rooms.ContainsKey("match"), "the room leaves the lobby's list");
        var late = m.Net.Client("late");
        late.Client.JoinRoom("match");
        m.Net.Until(() => late.Failures.Count == 1, "the late join is refused");
        // The joiner is given the match's own reason along with the code, so its game can tell a
        // finished match from another closed room.
        Assert.Equal(("join", ErrorCode.RoomClosed, TeamMatch.OverReason), late.Failures[0]);

        // Bert is not the master: his reset is refused. Anna's starts the next match.
        m.Bert.Client.SetRoomProperties(new PropertyTable { { A, 0 }, { B, 0 } });
        // The first change with this key was the end of the match; the second is the server's
        // answer to his reset.
        m.Net.Until(() => m.Bert.RoomChanges.Count(c => c.ContainsKey(TeamMatch.MatchOverKey)) == 2, "Bert is told the score stands");
        Assert.Equal((1, 0), Match.Scores(m.Anna));
        // The content equals Bert's refused write, so what decides is who sends it.
        m.Anna.Client.SetRoomProperties(new PropertyTable { { A, 0 }, { B, 0 } });
        m.Net.Until(() => Match.Scores(m.Mal) == (0, 0) && m.Mal.Client.CurrentRoom!.Properties[TeamMatch.MatchOverKey] is false, "the rematch starts");
        m.Net.Until(() => watcher.Rooms.ContainsKey("match"), "the room is listed again");
        late.Client.JoinRoom("match");
        m.Net.Until(() => late.Client.InRoom, "and open again");
    }

    /// <summary>
    /// The server adds the time left to the room by itself, as the options set just the limit. The
    /// starting 2 is already there on entry and is no change, so the recorded changes are 1 and 0.
    /// </summary>
    [Fact]
    public void A_time_limit_counts_down_in_the_room_and_ends_the_match()
    {
        using var m = new Match(timeLimit: 2, withMal: false);
        Assert.Equal(2, m.Anna.Client.CurrentRoom!.Properties[TeamMatch.TimeLeftKey]);
        // Both clients' copies: the last change may reach one a moment before the other.
        m.Net.Until(() => m.Bert.Client.CurrentRoom!.Properties[TeamMatch.MatchOverKey] is true && m.Anna.Client.CurrentRoom!.Properties[TeamMatch.MatchOverKey] is true, "the time runs out", seconds: 10);
        var times = m.Anna.RoomChanges.Where(c => c.ContainsKey(TeamMatch.TimeLeftKey)).Select(c => c.GetInt(TeamMatch.TimeLeftKey));
        Assert.Equal([1, 0], times);
        // Running out of time ends the match without giving either team a kill.
        Assert.Equal((0, 0), Match.Scores(m.Bert));
    }

    /// <summary>
    /// Each case has one bad value beside a good one: a kill limit of zero or null, then a time
    /// limit that is negative or a string. A time limit of 0 is valid, as the other matches use it.
    /// Match cannot be used here, since it waits for a room that is never made.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(null, 0)]
    [InlineData(5, -1)]
    [InlineData(5, "60")]
    public void A_match_without_a_kill_limit_or_with_a_bad_time_limit_is_not_made(object? maxKills, object? timeLimit)
    {
        using var net = new NetHarness();
        var anna = net.Client("anna");
        anna.Client.CreateRoom("match", new RoomOptions { CustomProperties = { { TeamMatch.ModeKey, TeamMatch.ModeName }, { TeamMatch.MaxKillsKey, maxKills }, { TeamMatch.TimeLimitKey, timeLimit } } });
        net.Until(() => anna.Failures.Count == 1, "the creation is refused");
        Assert.Equal(ErrorCode.InvalidArgument, anna.Failures[0].Code);
    }

    /// <summary>
    /// Half of the calls are buffered, so they are checked twice: against Bert, who is in the room,
    /// and against a late joiner, to whom a stored call would be replayed.
    /// </summary>
    [Fact]
    public void Calls_of_names_no_script_of_the_match_has_are_refused_from_the_first_and_never_replayed()
    {
        using var m = new Match();
        int mals = m.Mal.Client.Instantiate(TeamMatch.SoldierTemplate, default, NetQuaternion.Identity);
        string big = new('x', 1000);
        for (int i = 0; i < 300; i++) m.Mal.Client.SendRemoteCall(mals, "Spam", i % 2 == 0 ? RemoteTarget.AllBuffered : RemoteTarget.All, big, big, big);
        m.Mal.Client.SendRemoteCall(m.BertSoldier, TeamMatch.AssignTeamCall, RemoteTarget.AllBuffered); // a call of the match, but not on his soldier
        m.Settle(m.Mal, m.Bert);
        Assert.Empty(m.Bert.Calls);
        var late = m.Net.Client("late");
        late.Client.JoinRoom("match");
        m.Net.Until(() => late.Instantiations.Count == 3, "the late joiner gets the soldiers");
        // Three soldiers may be there before a replayed call is, so the round trip gives such a
        // call time to show up.
        m.Net.RoundTrip(m.Anna, late);
        Assert.Empty(late.Calls);
        Assert.InRange(m.Refusals().Length, 1, 6); // 301 refusals, a few lines of them
    }
}
