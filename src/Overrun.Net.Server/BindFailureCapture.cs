using System.Net.Sockets;
using LiteNetLib;

namespace Overrun.Net.Server;

/// <summary>
/// Stands in for the transport's logger while the server binds its socket: the transport would
/// print a failed bind as an exception with its stack trace, where the server says it in one line.
/// Keeps the socket error's reason ("Address already in use") for that line.
/// </summary>
internal sealed class BindFailureCapture : INetLogger
{
    public string? Reason { get; private set; }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        foreach (var arg in args)
            if (arg is SocketException socket) Reason ??= socket.Message;
        Reason ??= SocketReason(str);
    }

    /// <summary>"[B]Bind exception: System.Net.Sockets.SocketException (98): Address already in use\n   at ..." gives "Address already in use".</summary>
    internal static string? SocketReason(string text)
    {
        int line = text.IndexOf('\n');
        string first = (line >= 0 ? text[..line] : text).Trim();
        const string marker = "SocketException (";
        int at = first.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return first.Length > 0 ? first : null;
        int colon = first.IndexOf("): ", at, StringComparison.Ordinal);
        return colon < 0 ? first : first[(colon + 3)..];
    }

    /// <summary>
    /// Runs <paramref name="bind"/> with the transport's messages of this thread captured: the
    /// process-wide logger stays as it is, so what other servers and clients hear meanwhile still
    /// reaches their logs.
    /// </summary>
    public static bool Run(Func<bool> bind, out string? reason)
    {
        var capture = new BindFailureCapture();
        try
        {
            using (TransportLog.Capture(capture)) return bind();
        }
        finally
        {
            reason = capture.Reason;
        }
    }
}
