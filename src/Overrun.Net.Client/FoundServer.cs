using System.Net;

namespace Overrun.Net.Client;

/// <summary>A room server that answered the search on the local network, as last heard from.</summary>
public sealed class FoundServer
{
    internal FoundServer(long serverId, IPEndPoint endPoint) => (ServerId, EndPoint) = (serverId, endPoint);

    /// <summary>The server's identity for this run; answers from its other addresses carry the same.</summary>
    internal long ServerId { get; }

    /// <summary>Where to connect: the address the answer came from and the port the server serves on.</summary>
    public IPEndPoint EndPoint { get; internal set; }

    public string Address => EndPoint.Address.ToString();

    public int Port => EndPoint.Port;

    /// <summary>"address:port", as the lobby shows it and the address field reads it.</summary>
    public string AddressText => ServerAddress.Format(Address, Port);

    /// <summary>The server's name, as its operator set it (untrusted text: show it as written).</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Rooms in use in this application there.</summary>
    public int Rooms { get; internal set; }

    /// <summary>Clients connected to this application there.</summary>
    public int Players { get; internal set; }

    /// <summary>Round trip of the last search that it answered, in milliseconds.</summary>
    public int PingMs { get; internal set; }

    /// <summary>The server runs on this machine (it answered on the loopback address).</summary>
    public bool IsOnThisMachine => IPAddress.IsLoopback(EndPoint.Address);

    internal double LastHeard { get; set; }

    public override string ToString() => $"{Name} at {AddressText}: {Rooms} rooms, {Players} players, {PingMs} ms";
}
