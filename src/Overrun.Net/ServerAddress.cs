using System.Globalization;

namespace Overrun.Net;

/// <summary>A room server's address as a player or a settings file writes it: "host" or "host:port".</summary>
public static class ServerAddress
{
    /// <summary>Longest host name (the limit of the name system).</summary>
    public const int MaxHostLength = 253;

    /// <summary>
    /// Splits <paramref name="text"/> into a host and a port (<paramref name="defaultPort"/> when none
    /// is written). False with the reason in <paramref name="problem"/> for anything else, IPv6 included.
    /// </summary>
    public static bool TryParse(string? text, int defaultPort, out string host, out int port, out string problem)
    {
        host = "";
        port = defaultPort;
        problem = "";
        string t = (text ?? "").Trim();
        if (t.Length == 0) { problem = "Type the server's address, like 192.168.1.20 or 192.168.1.20:47810."; return false; }
        int colon = t.IndexOf(':');
        if (colon >= 0 && t.IndexOf(':', colon + 1) >= 0) { problem = $"\"{t}\" is not an address this game can reach: use an IPv4 address or a host name."; return false; }
        string name = colon >= 0 ? t[..colon] : t;
        if (colon >= 0 && !(int.TryParse(t[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535))
        {
            problem = $"The port in \"{t}\" must be a number from 1 to 65535.";
            return false;
        }
        if (!IsHostName(name))
        {
            problem = $"\"{t}\" is not a server address: use host or host:port.";
            return false;
        }
        host = name;
        return true;
    }

    /// <summary>Whether <paramref name="host"/> can be a host name or an IPv4 address: 1 to 253 letters, digits, dots and hyphens.</summary>
    public static bool IsHostName(string? host) =>
        host is { Length: > 0 and <= MaxHostLength } && host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-');

    /// <summary>An address as a message shows it: cut to its first 40 characters, so a line stays readable whatever a file or a peer put there.</summary>
    public static string Shown(string? address)
    {
        string a = address ?? "";
        return a.Length <= 40 ? a : a[..40] + "…";
    }

    /// <summary>The text form of a host and port, as <see cref="TryParse"/> reads it back.</summary>
    public static string Format(string host, int port) => host + ":" + port.ToString(CultureInfo.InvariantCulture);
}
