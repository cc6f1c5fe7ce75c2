using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

/// <summary>
/// The rules of a co-op room, kept by the server in rooms created with "Mode" = "Coop". The server
/// names the game that runs the horde in the room's scene owner: the creator's first, then, when
/// that game leaves, drops or streams nothing for <see cref="RoomServerSettings.HordeSilenceMs"/>
/// while others are there, the connected player who came first among the rest. Only that game
/// streams the room's scene objects and sends the horde's news and the zombies' blows; a shot at a
/// zombie comes from a player with a soldier, with the rifle's damage and within its rate of fire;
/// a soldier's down and up come from its owner. Everything else is refused, a few log lines a second at most.
/// </summary>
public sealed partial class RoomServer
{
    private readonly List<ServerRoom> coopRooms = new();
    private LogThrottle? coopRefusals;

    private LogThrottle CoopRefusals => coopRefusals ??= new LogThrottle(log, "refusals of the co-op rules");

    private void StartCoopRoom(ServerRoom room)
    {
        room.Coop = new CoopState(settings.MatchHitsPerSecond);
        room.Properties.Remove(CoopMatch.HordeOwnerKey);
        coopRooms.Add(room);
    }

    /// <summary>Hands the horde on when its game is gone or silent; names the first game of a room that has none.</summary>
    private void KeepHordeOwner(ServerRoom room, double now)
    {
        var c = room.Coop!;
        bool present = c.Owner != 0 && room.Members.Any(m => m.Actor?.ActorNumber == c.Owner);
        bool silent = present && room.Members.Count > 1 && (now - c.OwnerHeardAt) * 1000 > settings.HordeSilenceMs;
        if (present && !silent) return;
        int next = 0;
        foreach (var m in room.Members)
            if (m.Actor is { } a && a.ActorNumber != c.Owner && !c.Silent.Contains(a.ActorNumber) && (next == 0 || a.ActorNumber < next)) next = a.ActorNumber;
        if (next == 0 && present) return; // silent, but no one else can take over
        if (silent) c.Silent.Add(c.Owner);
        string why = c.Owner == 0 ? "it is the first in the room" : silent ? $"actor {c.Owner} streamed nothing for {(now - c.OwnerHeardAt) * 1000:0} ms" : $"actor {c.Owner} is gone";
        c.Owner = next;
        c.OwnerHeardAt = now;
        room.Properties[CoopMatch.HordeOwnerKey] = next;
        SendServerChange(room, new PropertyTable { { CoopMatch.HordeOwnerKey, next } }, to: null);
        if (next != 0) Events.Write($"Co-op room \"{room.Name}\": actor {next} runs the horde ({why}).");
    }

    private void StepCoop(double now)
    {
        for (int i = coopRooms.Count - 1; i >= 0; i--)
        {
            var room = coopRooms[i];
            if (room.IsClosed) coopRooms.RemoveAt(i);
            else KeepHordeOwner(room, now);
        }
    }

    private void CoopMembersChanged(ServerRoom room, int leftActor)
    {
        if (room.Coop is not { } c) return;
        if (leftActor != 0)
        {
            c.ForgetPlayer(leftActor);
            c.Silent.Remove(leftActor);
        }
        KeepHordeOwner(room, Now);
    }

    private void NoteCoopStream(ServerRoom room, int actor)
    {
        if (room.Coop is not { } c) return;
        if (c.Owner == actor) c.OwnerHeardAt = Now;
        c.Silent.Remove(actor);
    }

    private static void NoteCoopSoldier(ServerRoom room, int viewId, int owner, string template)
    {
        if (room.Coop is { } c && template == TeamMatch.SoldierTemplate) c.Soldiers[viewId] = owner;
    }

    /// <summary>Whether a remote call in a co-op room may go on to the others.</summary>
    private bool AcceptCoopCall(ClientConnection conn, ServerRoom room, ServerActor actor, in RemoteCallRequest call)
    {
        var c = room.Coop!;
        int viewId = call.ViewId;
        string method = call.Method.ToName();
        bool buffered = call.Target is RemoteTarget.AllBuffered or RemoteTarget.OthersBuffered;
        bool fromHorde = actor.ActorNumber == c.Owner;
        string? why;
        if (viewId == CoopMatch.HordeViewId)
        {
            why = method switch
            {
                _ when buffered => "the horde's calls are never replayed",
                CoopMatch.ZombieRisenCall or CoopMatch.ZombieDownCall or CoopMatch.PickupPutCall or CoopMatch.PickupTakenCall or CoopMatch.RunOverCall
                    => fromHorde ? null : $"only the horde's game (actor {c.Owner}) sends it",
                CoopMatch.TakePickupCall => c.HasSoldier(actor.ActorNumber) ? null : "the player has no soldier",
                _ => "the horde has no call of that name",
            };
        }
        else if (CoopMatch.IsZombieView(viewId))
        {
            why = method switch
            {
                _ when buffered => "a shot is never replayed",
                CoopMatch.HitZombieCall => ShotProblem(c, actor, call.Arguments.ToValues()),
                _ => "a zombie has no call of that name",
            };
        }
        else if (c.Soldiers.TryGetValue(viewId, out int owner))
        {
            bool byOwner = owner == actor.ActorNumber;
            why = method switch
            {
                CoopMatch.ZombieBlowCall => buffered ? "a blow is never replayed" : !fromHorde ? $"only the horde's game (actor {c.Owner}) strikes" : BlowProblem(call.Arguments.ToValues()),
                CoopMatch.DownedCall or CoopMatch.RevivedCall or TeamMatch.AssignTeamCall => byOwner ? null : "only the soldier's owner sends it",
                CoopMatch.ReviveCall => buffered ? "a revive is never replayed" : byOwner ? "no one revives himself" : !c.HasSoldier(actor.ActorNumber) ? "the player has no soldier" : null,
                TeamMatch.ToggleFlameCall or TeamMatch.DisableGripCall or TeamMatch.ShowProtectionCall => !byOwner ? "only the soldier's owner sends it" : buffered ? "it is never replayed" : null,
                TeamMatch.InflictDamageCall or TeamMatch.PlayerIsDownCall => "team mates do not hurt each other",
                _ => "no script of the room has a call of that name",
            };
        }
        else
        {
            why = $"view {viewId} takes no calls in a co-op room";
        }
        if (why is null) return true;
        CoopRefusals.Write($"Co-op room \"{room.Name}\": refused \"{method}\" on view {viewId} from {conn}: {why}.");
        return false;
    }

    private string? ShotProblem(CoopState c, ServerActor shooter, object?[] args)
    {
        if (args is not [float damage]) return "its arguments are not (damage)";
        if (damage != CoopMatch.RifleZombieDamage) return $"damage {damage} is not the rifle's";
        if (!c.HasSoldier(shooter.ActorNumber)) return "the shooter has no soldier";
        if (!c.Player(shooter.ActorNumber).Hits.TryTake(1, Now)) return "shots come faster than the rifle fires";
        return null;
    }

    private static string? BlowProblem(object?[] args) =>
        args is not [float damage] ? "its arguments are not (damage)"
        : !(damage > 0 && damage <= CoopMatch.MaxZombieBlow) ? $"damage {damage} is no zombie's"
        : null;

    /// <summary>Takes the server's keys out of a client's write in a co-op room: agreeing values are no-ops, others refused; false when nothing is left.</summary>
    private bool FilterCoopWrite(ClientConnection conn, ServerRoom room, PropertyTable change)
    {
        List<string>? refused = null;
        foreach (var key in CoopMatch.ServerKeys)
        {
            if (!change.TryGetValue(key, out var value)) continue;
            change.Remove(key);
            if (!NetValue.AreEqual(room.Properties[key], value)) (refused ??= new()).Add($"{key}={NetValue.Format(value)}");
        }
        if (refused is not null) CoopRefusals.Write($"Co-op room \"{room.Name}\": refused the write of {string.Join(", ", refused)} from {conn}: the server keeps them.");
        return change.Count > 0;
    }
}
