/*
 * Builds a text report through a store client of its own, opened for one call and disposed on
 * every way out. The live servers are read first, and their entries decide which applications have
 * their rooms read next. Room counts come from the listings but player totals from the server
 * entries, so the two can disagree briefly.
 */
using System.Globalization;
using System.Text;

namespace Overrun.Net.Server;

/// <summary>What a directory holds right now, read from its store: each live server with its load, and each application's rooms with the server that holds them.</summary>
public static class DirectoryStatus
{
    /// <summary>The directory's state as lines of text; throws <see cref="DirectoryUnreachableException"/> when the store does not answer.</summary>
    public static string Read(DirectoryAddress address, int timeoutMs = 2000)
    {
        // The id only fills the place of a server's own: no keep-alive is sent here, so the report
        // registers no entry.
        using var directory = ServerDirectory.Open(address, "status", timeoutMs);
        if (!directory.IsConnected) throw new DirectoryUnreachableException($"The directory {address} does not answer.");
        try
        {
            // GetResult rethrows the task's own exception, not an AggregateException, which lets
            // the filter below match it by type.
            var (alive, _) = directory.ReadServers().GetAwaiter().GetResult();
            var text = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            text.AppendLine(inv, $"Directory {address}: {alive.Count} servers.");
            foreach (var s in alive.OrderBy(s => s.Name, StringComparer.Ordinal).ThenBy(s => s.Id, StringComparer.Ordinal))
            {
                text.AppendLine(inv, $"  server {s.Id} \"{s.Name}\" at {s.Address}:{s.Port}: {s.Load} connections");
                foreach (var app in s.Apps) text.AppendLine(inv, $"    {app.AppId}/{app.Version}: {app.Rooms} rooms, {app.Players} players");
            }
            // Rooms of an application that no live server lists do not appear.
            var apps = alive.SelectMany(s => s.Apps).Select(a => new ApplicationKey(a.AppId, a.Version)).Distinct().OrderBy(a => a.ToString(), StringComparer.Ordinal);
            var names = alive.ToDictionary(s => s.Id, s => s.Name);
            foreach (var app in apps)
            {
                var rooms = directory.ReadRooms(app).GetAwaiter().GetResult();
                // A server without the application adds 0: loads of 3 and 5 beside such a server
                // give 8.
                int players = alive.Sum(s => s.App(app)?.Players ?? 0);
                text.AppendLine(inv, $"{app}: {rooms.Count} rooms, {players} players.");
                foreach (var (name, r) in rooms.OrderBy(r => r.Key, StringComparer.Ordinal))
                {
                    // A listing can outlast its server's entry; its holder is then missing from
                    // the names and shown as gone.
                    string where = names.TryGetValue(r.Server, out var n) ? $"{r.Server} \"{n}\"" : $"{r.Server} (gone)";
                    text.AppendLine(inv, $"  \"{name}\" {r.Players}/{r.MaxPlayers}{(r.Open ? "" : " closed")}{(r.Visible ? "" : " hidden")} on {where}");
                }
            }
            return text.ToString();
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            throw new DirectoryUnreachableException($"The directory {address} did not answer ({ServerDirectory.Describe(e)}).");
        }
    }
}
