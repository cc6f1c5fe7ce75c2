using System.Text;
using Overrun.Net.Protocol;

namespace Overrun.Net.Discovery;

/// <summary>
/// The small binary format of the search for room servers on the local network, sent as
/// unconnected datagrams. Both messages start with the magic "OVRD", the format version and the
/// kind, and name the application; the reader checks every byte and refuses anything else, so a
/// stray, foreign or malformed datagram is simply not a message. A query carries
/// <see cref="QueryPadding"/> zero bytes after its fields: no answer can be longer than that, so a
/// server never sends more than it was sent and cannot be used to amplify a flood.
/// </summary>
public static class DiscoveryFormat
{
    public const byte Version = 1;
    public const byte QueryKind = 1;
    public const byte AnswerKind = 2;

    /// <summary>Longest server name, in characters.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Zero bytes at the end of every query: room for everything an answer adds to the query's fields.</summary>
    public const int QueryPadding = 128;

    /// <summary>Longest query: header, nonce, two names at their longest, padding.</summary>
    public const int MaxQueryBytes = HeaderBytes + 4 + 2 * MaxNameBytes + QueryPadding;

    /// <summary>Longest answer: what the query had, with the answer's own fields in place of the padding.</summary>
    public const int MaxAnswerBytes = HeaderBytes + 4 + 2 * MaxNameBytes + AnswerFieldBytes;

    private const int HeaderBytes = 6;
    private const int MaxNameBytes = 2 + ProtocolLimits.MaxNameLength * 4;
    private const int MaxServerNameBytes = MaxNameLength * 3; // a UTF-16 unit is at most 3 UTF-8 bytes
    private const int AnswerFieldBytes = 8 + 3 + 5 + 5 + 1 + MaxServerNameBytes;
    private const int MaxCount = 1_000_000;

    private static ReadOnlySpan<byte> Magic => "OVRD"u8;

    public static void WriteQuery(WireWriter w, DiscoveryQuery query)
    {
        w.Reset();
        WriteHeader(w, QueryKind, query.Nonce, query.AppId, query.AppVersion);
        w.WriteRaw(stackalloc byte[QueryPadding]);
    }

    public static void WriteAnswer(WireWriter w, DiscoveryAnswer answer)
    {
        w.Reset();
        WriteHeader(w, AnswerKind, answer.Nonce, answer.AppId, answer.AppVersion);
        w.WriteInt((int)answer.ServerId);
        w.WriteInt((int)(answer.ServerId >> 32));
        w.WriteCount(answer.Port);
        w.WriteCount(Math.Clamp(answer.Rooms, 0, MaxCount));
        w.WriteCount(Math.Clamp(answer.Players, 0, MaxCount));
        w.WriteString(CleanName(answer.Name), MaxServerNameBytes);
    }

    /// <summary>Reads a query; false for anything that is not exactly one.</summary>
    public static bool TryReadQuery(byte[] data, int offset, int count, out DiscoveryQuery query)
    {
        query = default;
        if (count > MaxQueryBytes) return false;
        var r = new WireReader();
        r.Reset(data, offset, count);
        try
        {
            if (!ReadHeader(r, QueryKind, out int nonce, out string appId, out string appVersion)) return false;
            if (r.Remaining != QueryPadding) return false;
            while (!r.AtEnd)
                if (r.ReadByte() != 0) return false;
            query = new DiscoveryQuery(nonce, appId, appVersion);
            return true;
        }
        catch (WireFormatException) { return false; }
    }

    /// <summary>Reads an answer; false for anything that is not exactly one.</summary>
    public static bool TryReadAnswer(byte[] data, int offset, int count, out DiscoveryAnswer answer)
    {
        answer = default;
        if (count > MaxAnswerBytes) return false;
        var r = new WireReader();
        r.Reset(data, offset, count);
        try
        {
            if (!ReadHeader(r, AnswerKind, out int nonce, out string appId, out string appVersion)) return false;
            long serverId = (uint)r.ReadInt() | ((long)r.ReadInt() << 32);
            int port = r.ReadCount(65535);
            int rooms = r.ReadCount(MaxCount);
            int players = r.ReadCount(MaxCount);
            string name = r.ReadString(MaxServerNameBytes);
            r.ExpectEnd();
            if (port == 0 || name.Length > MaxNameLength || name != CleanName(name)) return false;
            answer = new DiscoveryAnswer(nonce, appId, appVersion, serverId, name, port, rooms, players);
            return true;
        }
        catch (WireFormatException) { return false; }
    }

    /// <summary>A server name as it may be sent: no control characters, no blanks around it, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var b = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (char c in name)
            if (!char.IsControl(c)) b.Append(c);
        string s = b.ToString().Trim();
        if (s.Length > MaxNameLength) s = s[..MaxNameLength].TrimEnd();
        if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        return s;
    }

    private static void WriteHeader(WireWriter w, byte kind, int nonce, string appId, string appVersion)
    {
        w.WriteRaw(Magic);
        w.WriteByte(Version);
        w.WriteByte(kind);
        w.WriteInt(nonce);
        w.WriteName(appId);
        w.WriteName(appVersion);
    }

    private static bool ReadHeader(WireReader r, byte kind, out int nonce, out string appId, out string appVersion)
    {
        nonce = 0;
        appId = appVersion = "";
        foreach (byte b in Magic)
            if (r.ReadByte() != b) return false;
        if (r.ReadByte() != Version || r.ReadByte() != kind) return false;
        nonce = r.ReadInt();
        appId = r.ReadName();
        appVersion = r.ReadName();
        return true;
    }
}
