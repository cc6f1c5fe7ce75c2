using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Bench;

/// <summary>
/// A client that joins a match room with a team but no soldier and, ten times a second, writes the
/// scores and the kill limit, hits the soldiers it sees from afar in another player's name, with a
/// huge damage and with a negative one, reports their deaths in another's name, and buffers calls
/// that no script has. It keeps within the server's rates, so every attack is weighed.
/// </summary>
internal sealed class HostileClient : IDisposable
{
    private readonly RoomClient client = new();
    private readonly string room;
    private readonly List<int> soldiers = new();
    private double nextAttack, nextJoin;

    public HostileClient(NetworkSettings settings, string room)
    {
        this.room = room;
        client.NickName = "Mal";
        client.Instantiated += e =>
        {
            if (e.Template == TeamMatch.SoldierTemplate) soldiers.Add(e.ViewId);
        };
        client.Destroyed += (view, _) => soldiers.Remove(view);
        client.Connect(settings);
    }

    public int Attacks { get; private set; }

    public bool Connected => client.IsConnected;

    public void Step(double now)
    {
        client.Service();
        if (client.IsReady && now >= nextJoin)
        {
            // Joins as soon as the bots have made the room; until then its joins are refused.
            client.JoinTeam(PlayerTeams.Available[0]);
            client.JoinRoom(room);
            nextJoin = now + 1.5;
        }
        if (!client.InRoom || now < nextAttack) return;
        nextAttack = now + 0.1;
        Attacks++;
        var others = client.CurrentRoom!.Players.Values.Where(p => !p.IsLocal && p.UserId is not null).ToList();
        string someone = others.Count > 0 ? others[Attacks % others.Count].UserId! : "nobody";
        client.SetRoomProperties(new PropertyTable { { TeamMatch.TeamBKillsKey, 999 }, { TeamMatch.MaxKillsKey, 1 } });
        foreach (int view in soldiers.Take(4))
        {
            client.SendRemoteCall(view, TeamMatch.InflictDamageCall, RemoteTarget.All, 1e9f, 2, someone);
            client.SendRemoteCall(view, TeamMatch.InflictDamageCall, RemoteTarget.All, -1e30f, 1, client.UserId!);
            client.SendRemoteCall(view, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, someone, 1);
        }
        if (soldiers.Count > 0) client.SendRemoteCall(soldiers[0], "Spam", RemoteTarget.AllBuffered, new string('x', 1000));
    }

    public void Dispose() => client.Dispose();
}
