using System.Net.Sockets;

namespace Overrun.Net.Tests;

/// <summary>A test that sends datagrams with a forged source address, and so needs a raw socket; skipped where none can be opened.</summary>
public sealed class RawSocketFactAttribute : FactAttribute
{
    public RawSocketFactAttribute()
    {
        try
        {
            using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Udp);
        }
        catch (SocketException)
        {
            Skip = "No raw socket can be opened here (it takes administrator rights).";
        }
    }
}
