/*
 * Subscribes to a RoomClient's events on construction and files each one in a list, so that tests
 * can wait for and compare what reached the client. The lists only grow, while Rooms and
 * LastDisconnect hold the latest state. Log puts instantiations, destroys and calls into one
 * sequence, which the separate lists cannot show.
 */
using Overrun.Net.Client;
using Overrun.Net.Protocol;

namespace Overrun.Net.Tests;

/// <summary>A client with every callback recorded in order.</summary>
internal sealed class Probe
{
    /// <summary>
    /// The very list the harness's log callback adds to; both sides lock this object, so it must be
    /// shared and not copied.
    /// </summary>
    private readonly List<string> clientLog;

    public Probe(RoomClient client, string nick, List<string>? clientLog = null)
    {
        Client = client;
        Nick = nick;
        this.clientLog = clientLog ?? new List<string>();
        client.Connected += () => Events.Add("connected");
        client.Disconnected += (cause, detail) => { Events.Add($"disconnected {cause}"); LastDisconnect = (cause, detail); };
        client.LobbyEntered += () => Events.Add("lobby");
        // Relies on CurrentRoom being set when the event is raised; a null here would throw inside
        // the handler.
        client.RoomEntered += () => Events.Add("joined " + client.CurrentRoom!.Name);
        client.RoomLeft += () => Events.Add("left");
        client.CreateRoomFailed += (code, message) => Failures.Add(("create", code, message));
        client.JoinRoomFailed += (code, message) => Failures.Add(("join", code, message));
        // Create and join failures come through events of their own and are filed as "create" and
        // "join"; here the request's own text is the name.
        client.OperationFailed += (request, code, message) => Failures.Add((request.ToString(), code, message));
        client.RoomListUpdated += list =>
        {
            foreach (var room in list)
            {
                // Listings keeps the history, removals included; Rooms applies each entry as a
                // change, so rooms missing from an update stay as they were.
                Listings.Add(room);
                if (room.IsRemoved) Rooms.Remove(room.Name);
                else Rooms[room.Name] = room;
            }
        };
        client.PlayerEntered += p => Events.Add("entered " + p.NickName);
        client.PlayerLeft += p => Events.Add("player left " + p.NickName);
        client.RoomPropertiesChanged += change => RoomChanges.Add(change);
        client.PlayerPropertiesChanged += (p, change) => PlayerChanges.Add((p.ActorNumber, change));
        client.RemoteCallReceived += call => Calls.Add(call);
        client.Instantiated += e => { Instantiations.Add(e); Log.Add("inst " + e.ViewId); };
        client.Destroyed += (view, by) => { Destroys.Add((view, by)); Log.Add("destroy " + view); };
        client.StreamReceived += u => Streams.Add(u);
        // A second handler on the same event: handlers run in the order they were added, so Calls
        // already holds the call when Log names it.
        client.RemoteCallReceived += call => Log.Add($"call {call.Method}");
    }

    public RoomClient Client { get; }
    public string Nick { get; }
    public List<string> Events { get; } = new();
    public List<string> Log { get; } = new();
    public (Overrun.Net.DisconnectCause Cause, string Detail)? LastDisconnect { get; private set; }
    public List<(string Op, short Code, string Message)> Failures { get; } = new();
    public List<RoomListing> Listings { get; } = new();
    public Dictionary<string, RoomListing> Rooms { get; } = new();
    public List<PropertyTable> RoomChanges { get; } = new();
    public List<(int Actor, PropertyTable Change)> PlayerChanges { get; } = new();
    public List<RemoteCall> Calls { get; } = new();
    public List<NetInstantiation> Instantiations { get; } = new();
    public List<(int View, int By)> Destroys { get; } = new();
    public List<StreamUpdate> Streams { get; } = new();
    /// <summary>
    /// Read from the client at each use, so tests that need the number after a leave or a loss
    /// store it first.
    /// </summary>
    public int Actor => Client.LocalPlayer.ActorNumber;

    /// <summary>What the client wrote to its log so far.</summary>
    public string[] ClientLog()
    {
        lock (clientLog) return clientLog.ToArray();
    }
}
