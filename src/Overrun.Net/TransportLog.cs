using System.Globalization;
using LiteNetLib;

namespace Overrun.Net;

/// <summary>
/// Sends LiteNetLib's own messages (a socket that cannot bind, a bad fragment) to the log of the
/// server or client they concern, as one line each; without this the transport prints whole
/// stack traces on the console. The transport has one process-wide logger, so a message is
/// routed by the thread it comes from: a thread in a <see cref="Scope"/> (a server's loop, a call
/// that starts a socket), else a transport receive thread by its port, else the log attached last.
/// </summary>
internal static class TransportLog
{
    private static readonly object Gate = new();
    private static readonly List<Attachment> Attached = new();
    private static readonly Dictionary<int, Attachment> ByPort = new();

    [ThreadStatic]
    private static Attachment? scoped;

    [ThreadStatic]
    private static INetLogger? captured;

    /// <summary>
    /// Makes <paramref name="log"/> a place for the transport's messages until disposed. A peer can
    /// make the transport complain at will (a junk datagram is a message each), so the messages pass
    /// a few a second and the rest are counted in a summary line.
    /// </summary>
    public static Attachment Attach(Action<string> log)
    {
        var attachment = new Attachment(log);
        lock (Gate)
        {
            NetDebug.Logger ??= new Logger();
            Attached.Add(attachment);
        }
        return attachment;
    }

    /// <summary>Messages from the receive thread of the socket on <paramref name="port"/> go to <paramref name="attachment"/>.</summary>
    public static void RoutePort(int port, Attachment attachment)
    {
        lock (Gate) ByPort[port] = attachment;
    }

    /// <summary>Messages raised on this thread go to <paramref name="attachment"/> until disposed.</summary>
    public static IDisposable Scope(Attachment attachment)
    {
        var before = scoped;
        scoped = attachment;
        return new Detach(() => scoped = before);
    }

    /// <summary>
    /// Hands the transport's messages raised on this thread to <paramref name="capture"/> instead of
    /// any log until disposed, without touching the process-wide logger that other threads share.
    /// </summary>
    public static IDisposable Capture(INetLogger capture)
    {
        var before = captured;
        captured = capture;
        return new Detach(() => captured = before);
    }

    /// <summary>The transport's message as one line: exceptions by their message, the first line only.</summary>
    internal static string OneLine(string text, object[]? args)
    {
        if (args is { Length: > 0 })
        {
            var plain = args.Select(a => a is Exception e ? (object)$"{e.GetType().Name}: {e.Message}" : a).ToArray();
            try { text = string.Format(CultureInfo.InvariantCulture, text, plain); }
            catch (FormatException) { text = text + " " + string.Join(" ", plain); }
        }
        int cut = text.IndexOfAny(['\r', '\n']);
        return "LiteNetLib: " + (cut >= 0 ? text[..cut] : text).Trim();
    }

    private static Attachment? Target()
    {
        if (scoped is { } s) return s;
        lock (Gate)
        {
            string? name = Thread.CurrentThread.Name;
            if (name is not null && name.StartsWith("ReceiveThread(", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(14).TrimEnd(')'), out int port) && ByPort.TryGetValue(port, out var byPort))
                return byPort;
            return Attached.Count > 0 ? Attached[^1] : null;
        }
    }

    /// <summary>One server's or client's place for the transport's messages.</summary>
    internal sealed class Attachment(Action<string> log) : IDisposable
    {
        private readonly LogThrottle throttle = new(log, "messages of the transport");

        public void Write(string line) => throttle.Write(line);

        /// <summary>Writes the count of the messages of a burst that is over; call it now and then.</summary>
        public void Flush() => throttle.Flush();

        public void Dispose()
        {
            throttle.Flush();
            lock (Gate)
            {
                Attached.Remove(this);
                foreach (var port in ByPort.Where(p => p.Value == this).Select(p => p.Key).ToList()) ByPort.Remove(port);
            }
        }
    }

    private sealed class Logger : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (captured is { } capture)
            {
                capture.WriteNet(level, str, args);
                return;
            }
            string line = OneLine(str, args);
            if (Target() is { } attachment) attachment.Write(line);
            else Console.Error.WriteLine(line);
        }
    }

    private sealed class Detach(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
