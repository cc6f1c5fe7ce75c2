using System.Globalization;
using System.Text;

namespace Overrun.Net.Server;

/// <summary>What a directory holds right now, read from its store: each live server with its load, and each application's rooms with the server that holds them.</summary>
public static class DirectoryStatus
{
    /// <summary>The directory's state as lines of text; throws <see cref="DirectoryUnreachableException"/> when the store does not answer.</summary>
    public static string Read(DirectoryAddress address, int timeoutMs = 2000)
    {
        using var directory = ServerDirectory.Open(address, "status", timeoutMs);
        if (!directory.IsConnected) throw new DirectoryUnreachableException($"The directory {address} does not answer.");
        try
        {
            var (alive, _) = directory.ReadServers().GetAwaiter().GetResult();
            var text = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            text.AppendLine(inv, $"Directory {address}: {alive.Count} servers.");
            foreach (var s in alive.OrderBy(s => s.Name, StringComparer.Ordinal).ThenBy(s => s.Id, StringComparer.Ordinal))
            {
                text.AppendLine(inv, $"  server {Escaped(s.Id)} \"{Escaped(s.Name)}\" at {Escaped(s.Address)}:{s.Port}: {s.Load} connections");
                foreach (var app in s.Apps) text.AppendLine(inv, $"    {Escaped(app.AppId)}/{Escaped(app.Version)}: {app.Rooms} rooms, {app.Players} players");
            }
            var apps = alive.SelectMany(s => s.Apps).Select(a => new ApplicationKey(a.AppId, a.Version)).Distinct().OrderBy(a => a.ToString(), StringComparer.Ordinal);
            var names = alive.ToDictionary(s => s.Id, s => s.Name);
            foreach (var app in apps)
            {
                var rooms = directory.ReadRooms(app).GetAwaiter().GetResult();
                int players = alive.Sum(s => s.App(app)?.Players ?? 0);
                text.AppendLine(inv, $"{Escaped(app.ToString())}: {rooms.Count} rooms, {players} players.");
                foreach (var (name, r) in rooms.OrderBy(r => r.Key, StringComparer.Ordinal))
                {
                    string where = names.TryGetValue(r.Server, out var n) ? $"{Escaped(r.Server)} \"{Escaped(n)}\"" : $"{Escaped(r.Server)} (gone)";
                    text.AppendLine(inv, $"  \"{Escaped(name)}\" {r.Players}/{r.MaxPlayers}{(r.Open ? "" : " closed")}{(r.Visible ? "" : " hidden")} on {where}");
                }
            }
            return text.ToString();
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            throw new DirectoryUnreachableException($"The directory {address} did not answer ({ServerDirectory.Describe(e)}).");
        }
    }

    /// <summary>
    /// A name as the status view prints it: control characters and the characters that turn the
    /// direction of text (which could make a name look like another, or reorder the rest of the
    /// line) as \uXXXX, and a backslash doubled so that the escapes stay unambiguous. The names are
    /// the players' choice.
    /// </summary>
    public static string Escaped(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c == '\\') b.Append(@"\\");
            else if (char.IsControl(c) || IsDirectional(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else b.Append(c);
        }
        return b.ToString();
    }

    private static bool IsDirectional(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
