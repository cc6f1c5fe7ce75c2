/*
 * Appends encoded data to one growable buffer, whose first Length bytes are the message.
 * WriteMessage puts the type byte first and lets the message write its body through the other
 * methods. The basic writes make room with Ensure and then move Length forward. WriteTable and
 * WriteValue call each other for nested tables, passing a depth that bounds the recursion. A write
 * that throws can leave earlier bytes of the message behind, so cut back with Reset before using
 * the writer again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Overrun.Net.Protocol;

/// <summary>
/// Builds one message: little-endian fixed-size numbers, varint counts and lengths, UTF-8 strings
/// and tagged values. Writing checks the same limits that reading enforces, so a local mistake
/// fails at the sender instead of costing it the connection.
/// </summary>
public sealed class WireWriter
{
    private byte[] buffer;

    public WireWriter(int capacity = 256) => buffer = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    /// <summary>
    /// The whole array, including unused bytes past Length. Growing replaces it, so fetch it again
    /// after a write instead of keeping it; StreamRequest.EndEntries does so to patch its count by
    /// index.
    /// </summary>
    public byte[] Buffer => buffer;

    /// <summary>
    /// Keeps the array for the next message, which overwrites the old bytes; spans taken earlier
    /// then show the new content.
    /// </summary>
    public void Reset() => Length = 0;

    /// <summary>Cuts the message back to <paramref name="length"/> bytes.</summary>
    public void Reset(int length) => Length = Math.Clamp(length, 0, Length);

    public byte[] ToArray() => Span.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[Length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteShort(short value)
    {
        Ensure(2);
        BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(Length), value);
        Length += 2;
    }

    public void WriteInt(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteFloat(float value)
    {
        // Checked at the sender because ReadFloat refuses such values.
        if (!float.IsFinite(value)) throw new ArgumentException("Only finite floats can be sent.");
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
    }

    /// <summary>An unsigned count or length in 1 to 5 bytes.</summary>
    public void WriteCount(int value)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
        uint v = (uint)value;
        // Emits the low seven bits with the high bit set while more remain. For 300, the first
        // byte is AC and 300 >> 7 leaves 2, so the second is 02. Values up to 127 take one byte,
        // which StreamRequest relies on when it reserves a single byte for its count.
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    /// <summary>Bytes that <see cref="WriteCount"/> takes for <paramref name="value"/>.</summary>
    public static int CountSize(int value)
    {
        // Counts the same shifts as WriteCount: 127 gives 1, 128 gives 2, 16384 gives 3.
        int size = 1;
        for (uint v = (uint)value; v >= 0x80; v >>= 7) size++;
        return size;
    }

    public void WriteString(string value, int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        // The length goes before the text, so the bytes are counted first. An unpaired surrogate
        // is counted and written as the replacement character, which keeps the output valid UTF-8.
        int bytes = Encoding.UTF8.GetByteCount(value);
        if (bytes > maxBytes) throw new ArgumentException($"String of {bytes} bytes is longer than the limit of {maxBytes}.");
        WriteCount(bytes);
        Ensure(bytes);
        Encoding.UTF8.GetBytes(value, buffer.AsSpan(Length));
        Length += bytes;
    }

    /// <summary>A name (room, nick, key, template, method): non-empty and at most the name length.</summary>
    public void WriteName(string value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > ProtocolLimits.MaxNameLength)
            throw new ArgumentException($"Names must have 1 to {ProtocolLimits.MaxNameLength} characters: \"{value}\".");
        WriteString(value, ProtocolLimits.MaxNameLength * 4);
    }

    public void WriteVector(NetVector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(NetQuaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    public void WriteValue(object? value) => WriteValue(value, 0);

    public void WriteTable(PropertyTable table) => WriteTable(table, 0);

    /// <summary>A table or nothing: a presence byte, then the table.</summary>
    public void WriteOptionalTable(PropertyTable? table)
    {
        // The byte must be 0 or 1, since ReadOptionalTable reads it with ReadBool.
        WriteBool(table is not null);
        if (table is not null) WriteTable(table);
    }

    public void WriteValues(IReadOnlyList<object?> values, int maxCount = ProtocolLimits.MaxArguments)
    {
        if (values.Count > maxCount) throw new ArgumentException($"At most {maxCount} values can be sent, not {values.Count}.");
        WriteCount(values.Count);
        for (int i = 0; i < values.Count; i++) WriteValue(values[i], 0);
    }

    /// <summary>Writes a whole message: its type byte, then its body.</summary>
    public void WriteMessage<T>(in T message) where T : struct, IWireMessage<T>
    {
        // The receiver picks the message type from this byte before it reads the body.
        WriteByte((byte)T.Type);
        message.WriteBody(this);
    }

    public void WriteSlice(WireSlice slice) => WriteRaw(slice.Span);

    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    private void WriteTable(PropertyTable table, int depth)
    {
        // Mirrors WireReader.ReadTable: depths 0 to 3 pass, and a table at depth 4 throws.
        if (depth >= ProtocolLimits.MaxTableDepth) throw new ArgumentException($"Property tables nest at most {ProtocolLimits.MaxTableDepth} deep.");
        if (table.Count > ProtocolLimits.MaxTableEntries) throw new ArgumentException($"A property table holds at most {ProtocolLimits.MaxTableEntries} entries.");
        WriteCount(table.Count);
        foreach (var (key, value) in table)
        {
            WriteName(key);
            WriteValue(value, depth + 1);
        }
    }

    private void WriteValue(object? value, int depth)
    {
        // Matches the exact runtime type without numeric conversion, so a long or a double fits no
        // tagged case and reaches the default.
        switch (value)
        {
            case null: WriteByte((byte)ValueTag.Null); break;
            case byte b: WriteByte((byte)ValueTag.Byte); WriteByte(b); break;
            case bool b: WriteByte(b ? (byte)ValueTag.True : (byte)ValueTag.False); break;
            case int i: WriteByte((byte)ValueTag.Int); WriteInt(i); break;
            case float f: WriteByte((byte)ValueTag.Float); WriteFloat(f); break;
            case string s: WriteByte((byte)ValueTag.String); WriteString(s); break;
            case NetVector3 v: WriteByte((byte)ValueTag.Vector3); WriteVector(v); break;
            case NetQuaternion q: WriteByte((byte)ValueTag.Quaternion); WriteQuaternion(q); break;
            // Passes depth on unchanged, because WriteTable has already added one for the values
            // inside it.
            case PropertyTable t: WriteByte((byte)ValueTag.Table); WriteTable(t, depth); break;
            default: NetValue.Check(value, "value"); break;
        }
    }

    private void Ensure(int more)
    {
        if (Length + more <= buffer.Length) return;
        // Doubling keeps repeated small writes from copying each time, and the other operand
        // covers one large write: with 200 of 256 bytes used, 400 more gives 600, not 512.
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
    }
}
