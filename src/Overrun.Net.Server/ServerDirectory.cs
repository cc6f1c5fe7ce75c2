using StackExchange.Redis;

namespace Overrun.Net.Server;

/// <summary>
/// The shared directory's keys in the store, and the operations on them. Every operation is
/// asynchronous and never throws at its caller; its task fails when the store cannot be reached.
/// The layout:
/// <list type="bullet">
/// <item>overrun:servers — the set of server ids; overrun:server:ID — a server's entry, with a time to live that its keep-alive renews.</item>
/// <item>overrun:app:APP/VERSION:claim:NAME — the id of the server that holds room NAME, set only if absent: two creations of one name, one winner.</item>
/// <item>overrun:app:APP/VERSION:rooms — a hash of room name → listing; overrun:app:APP/VERSION:changes — the channel on which changed listings are announced.</item>
/// <item>overrun:seat:TOKEN — a seat reservation, with a time to live of a few seconds.</item>
/// </list>
/// </summary>
internal sealed class ServerDirectory : IDisposable
{
    private const string ServersKey = "overrun:servers";

    private readonly ConnectionMultiplexer connection;
    private readonly IDatabase db;

    private ServerDirectory(ConnectionMultiplexer connection, string serverId)
    {
        this.connection = connection;
        db = connection.GetDatabase();
        ServerId = serverId;
    }

    public string ServerId { get; }

    /// <summary>Opens the store client; it keeps reconnecting in the background when the store is or becomes unreachable.</summary>
    public static ServerDirectory Open(DirectoryAddress address, string serverId, int timeoutMs)
    {
        var options = ConfigurationOptions.Parse(address.ConnectionString(timeoutMs));
        options.ClientName = "overrun-room-server";
        options.ReconnectRetryPolicy = new LinearRetry(250);
        var connection = ConnectionMultiplexer.Connect(options);
        return new ServerDirectory(connection, serverId);
    }

    public bool IsConnected => connection.IsConnected;

    public static string ServerKey(string id) => "overrun:server:" + id;

    public static string AppPrefix(ApplicationKey app) => $"overrun:app:{app.AppId}/{app.Version}:";

    public static string RoomsKey(ApplicationKey app) => AppPrefix(app) + "rooms";

    private static string ClaimKey(ApplicationKey app, string room) => AppPrefix(app) + "claim:" + room;

    private static RedisChannel ChangesChannel(ApplicationKey app) => RedisChannel.Literal(AppPrefix(app) + "changes");

    private static string SeatKey(string token) => "overrun:seat:" + token;

    /// <summary>Writes this server's entry with its time to live and lists its id.</summary>
    public async Task KeepAlive(DirectoryServerEntry entry, int timeToLiveMs)
    {
        var batch = db.CreateBatch();
        var set = batch.StringSetAsync(ServerKey(entry.Id), entry.ToJson(), TimeSpan.FromMilliseconds(timeToLiveMs));
        var add = batch.SetAddAsync(ServersKey, entry.Id);
        batch.Execute();
        await Task.WhenAll(set, add).ConfigureAwait(false);
    }

    /// <summary>The entries of the servers alive now; ids whose entry expired are taken off the list and returned as dead.</summary>
    public async Task<(List<DirectoryServerEntry> Alive, List<string> Dead)> ReadServers()
    {
        var ids = await db.SetMembersAsync(ServersKey).ConfigureAwait(false);
        var alive = new List<DirectoryServerEntry>();
        var dead = new List<string>();
        if (ids.Length == 0) return (alive, dead);
        var values = await db.StringGetAsync(ids.Select(id => (RedisKey)ServerKey(id!)).ToArray()).ConfigureAwait(false);
        for (int i = 0; i < ids.Length; i++)
        {
            if (DirectoryServerEntry.Parse(values[i]) is { } entry && entry.Id == ids[i]) alive.Add(entry);
            else dead.Add(ids[i]!);
        }
        if (dead.Count > 0) await db.SetRemoveAsync(ServersKey, dead.Select(d => (RedisValue)d).ToArray()).ConfigureAwait(false);
        return (alive, dead);
    }

    /// <summary>Claims room name <paramref name="room"/> for this server; false when another server (or this one) already holds it.</summary>
    public Task<bool> Claim(ApplicationKey app, string room) => db.StringSetAsync(ClaimKey(app, room), ServerId, when: When.NotExists);

    /// <summary>The id of the server that holds the name, or null.</summary>
    public async Task<string?> ClaimHolder(ApplicationKey app, string room) => await db.StringGetAsync(ClaimKey(app, room)).ConfigureAwait(false);

    /// <summary>Writes changed listings (null: the room is gone) and announces them on the application's channel.</summary>
    public async Task Publish(ApplicationKey app, IReadOnlyList<(string Name, DirectoryListing? Listing)> changes)
    {
        var tasks = new List<Task>();
        foreach (var (name, listing) in changes)
            tasks.Add(listing is null ? Release(app, name, ServerId) : db.HashSetAsync(RoomsKey(app), name, listing.ToJson()));
        await Task.WhenAll(tasks).ConfigureAwait(false);
        await db.PublishAsync(ChangesChannel(app), DirectoryChange.Encode(ServerId, changes)).ConfigureAwait(false);
    }

    /// <summary>Removes a room's claim and listing, but only while server <paramref name="holder"/> holds it: a name claimed anew since stays.</summary>
    public Task<bool> Release(ApplicationKey app, string room, string holder)
    {
        var transaction = db.CreateTransaction();
        transaction.AddCondition(Condition.StringEqual(ClaimKey(app, room), holder));
        _ = transaction.KeyDeleteAsync(ClaimKey(app, room));
        _ = transaction.HashDeleteAsync(RoomsKey(app), room);
        return transaction.ExecuteAsync();
    }

    /// <summary>Of the servers named, those whose entry is gone: dead, or silent for longer than an entry lives.</summary>
    public async Task<HashSet<string>> Dead(IEnumerable<string> servers)
    {
        var dead = new HashSet<string>(StringComparer.Ordinal);
        foreach (string id in servers.Distinct(StringComparer.Ordinal))
            if (!await db.KeyExistsAsync(ServerKey(id)).ConfigureAwait(false)) dead.Add(id);
        return dead;
    }

    /// <summary>Every listing of the application, as stored; entries that do not read as listings are left out.</summary>
    public async Task<Dictionary<string, DirectoryListing>> ReadRooms(ApplicationKey app)
    {
        var entries = await db.HashGetAllAsync(RoomsKey(app)).ConfigureAwait(false);
        var rooms = new Dictionary<string, DirectoryListing>(StringComparer.Ordinal);
        foreach (var e in entries)
            if (DirectoryListing.Parse(e.Value) is { } listing && !e.Name.IsNullOrEmpty) rooms[e.Name!] = listing;
        return rooms;
    }

    /// <summary>Calls <paramref name="handler"/> (on a store client thread) with each change message of the application; the store client renews the subscription after a reconnect.</summary>
    public Task Subscribe(ApplicationKey app, Action<string> handler) =>
        connection.GetSubscriber().SubscribeAsync(ChangesChannel(app), (_, message) => { if (!message.IsNullOrEmpty) handler(message!); });

    public Task<bool> Reserve(string token, SeatReservation reservation, int lifetimeMs) =>
        db.StringSetAsync(SeatKey(token), reservation.ToJson(), TimeSpan.FromMilliseconds(lifetimeMs), When.NotExists);

    public async Task<SeatReservation?> ReadSeat(string token) => SeatReservation.Parse(await db.StringGetAsync(SeatKey(token)).ConfigureAwait(false));

    /// <summary>Deletes the reservation; true for exactly one caller, the one that uses it.</summary>
    public Task<bool> TakeSeat(string token) => db.KeyDeleteAsync(SeatKey(token));

    /// <summary>Takes this server's entry out of the directory at once (a clean stop).</summary>
    public Task Deregister()
    {
        var batch = db.CreateBatch();
        var del = batch.KeyDeleteAsync(ServerKey(ServerId));
        var rem = batch.SetRemoveAsync(ServersKey, ServerId);
        batch.Execute();
        return Task.WhenAll(del, rem);
    }

    /// <summary>A failed operation's cause in a few words, for a log line (the store client's own messages run to a kilobyte).</summary>
    public static string Describe(Exception? failure) => failure?.GetBaseException() switch
    {
        null => "no answer",
        RedisTimeoutException => "no answer in time",
        RedisConnectionException c => "no connection: " + c.FailureType,
        var e => e.Message.Length <= 120 ? e.Message : e.Message[..120] + "…",
    };

    public void Dispose() => connection.Dispose();
}
