using System.Net;
using System.Net.Sockets;
using Garnet;

namespace Overrun.TestSupport;

/// <summary>
/// A Redis-protocol store for the shared directory, run inside this process on a free loopback
/// port. It can be stopped and started again on the same port, empty, as a store restarted
/// without persistence would come back.
/// </summary>
internal sealed class DirectoryStore : IDisposable
{
    private GarnetServer? server;

    public DirectoryStore()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Start();
    }

    public int Port { get; }

    /// <summary>The address servers are given to join the directory.</summary>
    public string Address => $"redis://127.0.0.1:{Port}";

    public bool IsRunning => server is not null;

    public void Start()
    {
        if (server is not null) return;
        server = new GarnetServer(["--port", Port.ToString(), "--bind", "127.0.0.1", "-q"]);
        server.Start();
    }

    public void Stop()
    {
        server?.Dispose();
        server = null;
    }

    public void Dispose() => Stop();
}
