using Overrun.Net;

namespace Overrun.Engine.Networking;

/// <summary>Says in words why a connection to the room server ended or never came about, for the player to read.</summary>
public static class ConnectionProblem
{
    /// <summary>The reason for a lost or failed connection; empty when the client itself disconnected.</summary>
    public static string Describe(DisconnectCause cause, string detail, NetworkSettings settings)
    {
        string server = $"{ServerAddress.Shown(settings.Address)}:{settings.Port}";
        return cause switch
        {
            DisconnectCause.None or DisconnectCause.ClientDisconnect => "",
            // Coming back after a drop gave up; the client's own words say why.
            DisconnectCause.RoomGone or DisconnectCause.ReconnectTimeout => detail,
            DisconnectCause.ConnectFailed when detail.StartsWith("Unknown host", StringComparison.Ordinal) =>
                $"The server address \"{ServerAddress.Shown(settings.Address)}\" is not known.",
            DisconnectCause.ConnectFailed => $"No room server answers at {server}.",
            DisconnectCause.Rejected => $"The room server at {server} refused the connection: {detail}",
            DisconnectCause.Timeout => $"The room server at {server} stopped answering.",
            // A bare transport word after the connection stood (the host or its port became unreachable)
            // is the server going away as the player sees it, whichever of the two the transport noticed first.
            DisconnectCause.NetworkError when IsTransportWord(detail) => $"The room server at {server} stopped answering.",
            DisconnectCause.ServerDisconnect when IsTransportWord(detail) => $"The room server at {server} closed the connection.",
            DisconnectCause.ServerDisconnect => $"The room server at {server} closed the connection: {detail}",
            _ => $"The connection to {server} failed: {detail}",
        };
    }

    /// <summary>A bare transport reason such as "RemoteConnectionClose", which says nothing the cause does not.</summary>
    private static bool IsTransportWord(string detail) => detail.Length == 0 || !detail.Contains(' ');
}
