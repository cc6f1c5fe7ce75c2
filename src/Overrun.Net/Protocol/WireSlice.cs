namespace Overrun.Net.Protocol;

/// <summary>
/// A checked piece of a received message (a name, a list of values), kept as its bytes so that a
/// relay can forward it unchanged without making strings or objects. It points into the receive
/// buffer and is valid only while the message is being handled.
/// </summary>
public readonly struct WireSlice
{
    private readonly byte[] data;
    private readonly int offset;

    private WireSlice(byte[] data, int offset, int length)
    {
        this.data = data;
        this.offset = offset;
        Length = length;
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Span => data is null ? [] : data.AsSpan(offset, Length);

    /// <summary>Checks a name as <see cref="WireReader.ReadName"/> would and keeps its bytes.</summary>
    public static WireSlice ReadName(WireReader r)
    {
        int start = r.Position;
        r.SkipName();
        return new WireSlice(r.Data, start, r.Position - start);
    }

    /// <summary>Checks a list of values as <see cref="WireReader.ReadValues"/> would and keeps its bytes.</summary>
    public static WireSlice ReadValues(WireReader r, int maxCount = ProtocolLimits.MaxArguments)
    {
        int start = r.Position;
        r.SkipValues(maxCount);
        return new WireSlice(r.Data, start, r.Position - start);
    }

    /// <summary>Bytes that were checked by another reader of the same message.</summary>
    internal static WireSlice Between(WireReader r, int start) => new(r.Data, start, r.Position - start);

    /// <summary>The encoded form of <paramref name="values"/>, for building a message as a relay would receive it.</summary>
    public static WireSlice OfValues(IReadOnlyList<object?> values, int maxCount = ProtocolLimits.MaxArguments)
    {
        var w = new WireWriter();
        w.WriteValues(values, maxCount);
        return new WireSlice(w.ToArray(), 0, w.Length);
    }

    /// <summary>The encoded form of a name.</summary>
    public static WireSlice OfName(string name)
    {
        var w = new WireWriter();
        w.WriteName(name);
        return new WireSlice(w.ToArray(), 0, w.Length);
    }

    public string ToName()
    {
        var r = new WireReader();
        ResetReader(r);
        return r.ReadName();
    }

    public object?[] ToValues(int maxCount = ProtocolLimits.MaxArguments)
    {
        var r = new WireReader();
        ResetReader(r);
        return r.ReadValues(maxCount);
    }

    /// <summary>Points <paramref name="r"/> at these bytes.</summary>
    public void ResetReader(WireReader r) => r.Reset(data ?? [], offset, Length);
}
