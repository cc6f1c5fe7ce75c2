namespace Overrun.Net.Protocol.Messages;

/// <summary>The text the server sends with a refused connection or a closed one: why.</summary>
public static class CloseReason
{
    /// <summary>Most bytes of a reason a client reads.</summary>
    public const int MaxBytes = 2048;

    public static byte[] Encode(string reason)
    {
        var w = new WireWriter();
        w.WriteString(reason);
        return w.ToArray();
    }

    /// <summary>The reason in <paramref name="count"/> bytes at <paramref name="offset"/>, or null when they hold none.</summary>
    public static string? TryDecode(byte[] data, int offset, int count)
    {
        var r = new WireReader();
        r.Reset(data, offset, Math.Min(count, MaxBytes));
        try { return r.ReadString(); }
        catch (WireFormatException) { return null; }
    }
}
