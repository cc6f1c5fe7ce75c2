using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

/// <summary>
/// The rules of a team match, kept by the server in rooms created with "Mode" = "TeamMatch". The
/// scores, the kill limit and the clock are the server's: a score moves only when the server
/// accepts a kill report, and a client's write of a server key is a no-op when it agrees and is
/// refused otherwise. The server relays only the soldiers' own calls: a hit from a living soldier
/// of the shooter's team, in the shooter's name, with the rifle's damage and within its rate of
/// fire; a kill report from the victim's owner that names a shooter whose hit it relayed to that
/// soldier. A refused call or write reaches no other client; the server logs it, a few lines a
/// second at most.
/// </summary>
public sealed partial class RoomServer
{
    private readonly List<ServerRoom> matchRooms = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Room, int A, int B)> scoresForTest = new();
    private LogThrottle? matchRefusals;

    private LogThrottle MatchRefusals => matchRefusals ??= new LogThrottle(log, "refusals of the match rules", clock: clock);

    /// <summary>Why room properties asking for a team match cannot make one, or null when they can.</summary>
    private static string? MatchProblem(PropertyTable properties)
    {
        if (properties[TeamMatch.MaxKillsKey] is not int maxKills || maxKills < 1) return $"A team match needs \"{TeamMatch.MaxKillsKey}\", a whole number of at least 1.";
        object? limit = properties[TeamMatch.TimeLimitKey];
        if (limit is not null && (limit is not int seconds || seconds < 0 || seconds > TeamMatch.MaxTimeLimitSeconds))
            return $"\"{TeamMatch.TimeLimitKey}\" of a team match is a whole number of seconds from 0 (none) to {TeamMatch.MaxTimeLimitSeconds}.";
        return null;
    }

    /// <summary>Makes a new room a match: the server's keys get their starting values, whatever the creator put there.</summary>
    private void StartMatchRoom(ServerRoom room)
    {
        var p = room.Properties;
        int timeLimit = p.GetInt(TeamMatch.TimeLimitKey);
        var match = new TeamMatchState(p.GetInt(TeamMatch.MaxKillsKey), timeLimit, room.Options.IsVisible, room.Options.IsOpen, settings.MatchHitsPerSecond) { EndsAt = Now + timeLimit };
        room.Match = match;
        p[TeamMatch.TeamAKillsKey] = 0;
        p[TeamMatch.TeamBKillsKey] = 0;
        p[TeamMatch.TimeLimitKey] = timeLimit;
        p[TeamMatch.MatchOverKey] = false;
        if (timeLimit > 0) p[TeamMatch.TimeLeftKey] = timeLimit;
        else p.Remove(TeamMatch.TimeLeftKey);
        matchRooms.Add(room);
    }

    /// <summary>
    /// Sets a match's scores as if the server had accepted that many kills, from any thread; the
    /// loop applies it. For tests of what games do with the scores, without playing each kill.
    /// </summary>
    internal void SetMatchScoresForTest(string room, int teamA, int teamB) => scoresForTest.Enqueue((room, teamA, teamB));

    /// <summary>Counts down the matches with a time limit, once a second each, and ends those whose time ran out.</summary>
    private void StepMatches(double now)
    {
        while (scoresForTest.TryDequeue(out var s))
            if (matchRooms.FirstOrDefault(r => r.Name == s.Room && !r.IsClosed) is { } scored)
            {
                scored.Match!.TeamA = s.A;
                scored.Match.TeamB = s.B;
                PublishScores(scored);
            }
        for (int i = matchRooms.Count - 1; i >= 0; i--)
        {
            var room = matchRooms[i];
            if (room.IsClosed)
            {
                matchRooms.RemoveAt(i);
                continue;
            }
            var m = room.Match!;
            if (m.Over || m.TimeLimitSeconds == 0) continue;
            int left = Math.Max(0, (int)Math.Ceiling(m.EndsAt - now));
            if (left == m.TimeLeft) continue;
            m.TimeLeft = left;
            room.Properties[TeamMatch.TimeLeftKey] = left;
            var change = new PropertyTable { { TeamMatch.TimeLeftKey, left } };
            if (left == 0) EndMatch(room, change);
            SendServerChange(room, change, to: null);
        }
    }

    /// <summary>The match is over: the room says so, closes and leaves the lobby's list until a rematch.</summary>
    private void EndMatch(ServerRoom room, PropertyTable change)
    {
        room.Match!.Over = true;
        room.Properties[TeamMatch.MatchOverKey] = true;
        change[TeamMatch.MatchOverKey] = true;
        room.Options.IsOpen = false;
        room.Options.IsVisible = false;
        ListingChanged(room);
        Events.Write($"The match in room \"{room.Name}\" is over: team A {room.Match.TeamA}, team B {room.Match.TeamB}.");
    }

    private void StartRematch(ServerRoom room)
    {
        var m = room.Match!;
        m.TeamA = m.TeamB = 0;
        m.Over = false;
        m.EndsAt = Now + m.TimeLimitSeconds;
        m.TimeLeft = m.TimeLimitSeconds;
        var change = new PropertyTable { { TeamMatch.TeamAKillsKey, 0 }, { TeamMatch.TeamBKillsKey, 0 }, { TeamMatch.MatchOverKey, false } };
        if (m.TimeLimitSeconds > 0) change[TeamMatch.TimeLeftKey] = m.TimeLimitSeconds;
        room.Properties.Merge(change);
        room.Options.IsOpen = m.Open;
        room.Options.IsVisible = m.Listed;
        ListingChanged(room);
        SendServerChange(room, change, to: null);
        Events.Write($"A rematch starts in room \"{room.Name}\".");
    }

    /// <summary>The room's listing changed, its visibility too: every lobby gets the new entry or its removal.</summary>
    private void ListingChanged(ServerRoom room)
    {
        foreach (var app in applications.Values)
            if (app.Rooms.TryGetValue(room.Name, out var r) && r == room)
            {
                app.DirtyListings.Add(room.Name);
                if (directory is not null) app.DirectoryDirty.Add(room.Name);
            }
    }

    /// <summary>A change of room properties made by the server itself (actor 0), to the room or to one member.</summary>
    private void SendServerChange(ServerRoom room, PropertyTable change, ClientConnection? to)
    {
        var w = Message(new RoomPropertiesChangedMessage(0, change));
        if (to is null) SendToRoom(room, w, except: null);
        else Send(to, w);
        // What the lobby shows of the room changed with it: its rows follow the server's own writes too.
        if (to is null && room.Options.LobbyListedProperties.Any(change.ContainsKey)) MarkListing(room);
    }

    private void NoteSoldier(ServerRoom room, int viewId, int owner, string template)
    {
        if (room.Match is { } m && template == TeamMatch.SoldierTemplate) m.Soldiers[viewId] = new MatchSoldier(owner);
    }

    /// <summary>
    /// Whether a remote call in a match room may go on to the others. A kill report that is let
    /// through gives the team to score in <paramref name="scoringTeam"/>, counted once the call is
    /// relayed, so that every client runs the report before it sees the new score.
    /// </summary>
    private bool AcceptMatchCall(ClientConnection conn, ServerRoom room, ServerActor actor, in RemoteCallRequest call, out int scoringTeam)
    {
        int viewId = call.ViewId;
        string method = call.Method.ToName();
        var target = call.Target;
        scoringTeam = 0;
        var m = room.Match!;
        string? why;
        if (!m.Soldiers.TryGetValue(viewId, out var soldier)) why = $"view {viewId} is not a soldier";
        else
        {
            bool buffered = target is RemoteTarget.AllBuffered or RemoteTarget.OthersBuffered;
            bool byOwner = soldier.Owner == actor.ActorNumber;
            why = method switch
            {
                TeamMatch.InflictDamageCall => buffered ? "a hit is never replayed" : HitProblem(room, actor, soldier, call.Arguments.ToValues()),
                TeamMatch.PlayerIsDownCall => !byOwner ? "only the soldier's owner reports its death" : KillProblem(room, actor, soldier, call.Arguments.ToValues(), out scoringTeam),
                TeamMatch.AssignTeamCall => !byOwner ? "only the soldier's owner sends it" : null,
                TeamMatch.ToggleFlameCall or TeamMatch.DisableGripCall or TeamMatch.ShowProtectionCall => !byOwner ? "only the soldier's owner sends it" : buffered ? "it is never replayed" : null,
                _ => "no script of the match has a call of that name",
            };
        }
        if (why is null) return true;
        MatchRefusals.Write($"Match in room \"{room.Name}\": refused \"{method}\" on view {viewId} from {conn}: {why}.");
        return false;
    }

    /// <summary>What is wrong with a hit on <paramref name="target"/>, or null; an accepted hit is remembered on the target.</summary>
    private string? HitProblem(ServerRoom room, ServerActor shooter, MatchSoldier target, object?[] args)
    {
        if (args is not [float damage, int teamCode, string shooterId]) return "its arguments are not (damage, team code, shooter)";
        if (target.Owner == shooter.ActorNumber) return "a soldier cannot hit itself";
        if (target.Down) return "the soldier is already down";
        if (shooterId != shooter.UserId) return $"it names the shooter \"{shooterId}\"";
        if (TeamOf(shooter) is not { } team || team != teamCode) return $"team {teamCode} is not the shooter's";
        if (damage != TeamMatch.RifleDamage) return $"damage {damage} is not the rifle's";
        var m = room.Match!;
        if (!m.HasLiveSoldier(shooter.ActorNumber)) return "the shooter has no living soldier";
        if (!m.Player(shooter.ActorNumber).Hits.TryTake(1, Now)) return "hits come faster than the rifle fires";
        target.HitBy.Add((shooterId, teamCode));
        return null;
    }

    /// <summary>What is wrong with a death report for <paramref name="victim"/>, or null with the team that scores (0 for none).</summary>
    private string? KillProblem(ServerRoom room, ServerActor owner, MatchSoldier victim, object?[] args, out int scoringTeam)
    {
        scoringTeam = 0;
        if (args is not [var killer and (null or string), int teamCode]) return "its arguments are not (killer, team code)";
        if (victim.Down) return "the soldier is already down";
        string? killerId = (string?)killer;
        double now = Now;
        if (string.IsNullOrEmpty(killerId) && teamCode == 0)
        {
            // A zombie's bite: only the victim's game sees it, so its word is taken, not more often than zombies can kill.
            var player = room.Match!.Player(owner.ActorNumber);
            if (now - player.LastZombieDeath < TeamMatchState.ZombieKillSeconds) return "zombie kills are reported faster than zombies kill";
            player.LastZombieDeath = now;
            scoringTeam = 2;
        }
        else
        {
            if (killerId is null || !victim.HitBy.Contains((killerId, teamCode))) return "the server relayed no hit of that shooter to the soldier";
            if (TeamOf(owner) == teamCode) return "a team mate's kill scores nothing";
            scoringTeam = teamCode;
        }
        victim.Down = true;
        return null;
    }

    private static int? TeamOf(ServerActor actor) => actor.Properties[TeamMatch.TeamKey] is byte code && code is 1 or 2 ? (int)code : null;

    /// <summary>Counts an accepted kill for a team, unless the match is already over, and tells the room.</summary>
    private void ScoreKill(ServerRoom room, int teamCode)
    {
        var m = room.Match!;
        if (m.Over) return;
        if (teamCode == 1) m.TeamA++;
        else m.TeamB++;
        PublishScores(room);
    }

    /// <summary>Puts the match's scores in the room and tells every member; at the limit the match is over in the same change.</summary>
    private void PublishScores(ServerRoom room)
    {
        var m = room.Match!;
        room.Properties[TeamMatch.TeamAKillsKey] = m.TeamA;
        room.Properties[TeamMatch.TeamBKillsKey] = m.TeamB;
        var change = new PropertyTable { { TeamMatch.TeamAKillsKey, m.TeamA }, { TeamMatch.TeamBKillsKey, m.TeamB } };
        if (m.TeamA >= m.MaxKills || m.TeamB >= m.MaxKills) EndMatch(room, change);
        SendServerChange(room, change, to: null);
    }

    /// <summary>
    /// Takes the server's keys out of a client's write in a match room: agreeing values are no-ops,
    /// a value the room held earlier in this match is a stale copy and dropped quietly, any other is
    /// refused; the writer is then told the server's values, so its copy cannot stay wrong. The room
    /// master's write of both scores as 0 after the match is over starts a rematch. False when
    /// nothing of the write is left to apply.
    /// </summary>
    private bool FilterMatchWrite(ClientConnection conn, ServerRoom room, ServerActor actor, PropertyTable change)
    {
        var m = room.Match!;
        if (m.Over && actor.ActorNumber == room.ManagerActor && change[TeamMatch.TeamAKillsKey] is 0 && change[TeamMatch.TeamBKillsKey] is 0)
        {
            foreach (var key in TeamMatch.ServerKeys) change.Remove(key);
            StartRematch(room);
            return change.Count > 0;
        }
        bool correct = false;
        List<string>? refused = null;
        foreach (var key in TeamMatch.ServerKeys)
        {
            if (!change.TryGetValue(key, out var value)) continue;
            change.Remove(key);
            if (NetValue.AreEqual(room.Properties[key], value)) continue;
            correct = true;
            if (!IsStale(m, key, value)) (refused ??= new()).Add($"{key}={NetValue.Format(value)}");
        }
        if (refused is not null) MatchRefusals.Write($"Match in room \"{room.Name}\": refused the write of {string.Join(", ", refused)} from {conn}: the server keeps them.");
        if (correct)
        {
            var truth = new PropertyTable();
            foreach (var key in TeamMatch.ServerKeys)
                if (room.Properties.ContainsKey(key)) truth[key] = room.Properties[key];
            SendServerChange(room, truth, to: conn);
        }
        return change.Count > 0;
    }

    /// <summary>Whether a value is one the room held earlier in this match, as a client whose copy lags behind writes it.</summary>
    private static bool IsStale(TeamMatchState m, string key, object? value) => (key, value) switch
    {
        (TeamMatch.TeamAKillsKey, int v) => v >= 0 && v < m.TeamA,
        (TeamMatch.TeamBKillsKey, int v) => v >= 0 && v < m.TeamB,
        (TeamMatch.TimeLeftKey, int v) => v > m.TimeLeft && v <= m.TimeLimitSeconds,
        (TeamMatch.MatchOverKey, false) => m.Over,
        _ => false,
    };
}
