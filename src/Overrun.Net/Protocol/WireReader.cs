/*
 * Decodes one message by moving a cursor through a borrowed byte range. Reset sets the array,
 * cursor and end that the reads share; the basic reads check the bytes left with Need before they
 * advance, and strings, names, tables and values are built from them. ReadValue and ReadTable call
 * each other for nested tables, with a depth that stops the recursion. The caller takes the type
 * byte with ReadByte and then calls ReadMessage, which reads the body and insists on reaching the
 * end. The Skip methods check without returning a value, so that WireSlice can keep the bytes by
 * position.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Overrun.Net.Protocol;

/// <summary>
/// Reads one message from untrusted bytes. Every read checks the bytes left, every count and
/// length its limit, every value its tag; anything wrong throws <see cref="WireFormatException"/>
/// and nothing else.
/// </summary>
public sealed class WireReader
{
    /// <summary>
    /// Throws DecoderFallbackException on malformed bytes instead of putting in replacement
    /// characters; ReadString and SkipName turn that into WireFormatException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private byte[] data = [];
    private int position;
    /// <summary>
    /// Index just past the message, which may lie before the end of the array.
    /// </summary>
    private int end;

    public WireReader() { }

    public WireReader(byte[] data) => Reset(data, 0, data.Length);

    /// <summary>
    /// Keeps the array without copying it, so its bytes must stay unchanged while the message is
    /// read. The range must lie within the array, because later reads check only against end.
    /// </summary>
    public void Reset(byte[] source, int offset, int count)
    {
        data = source;
        position = offset;
        end = offset + count;
    }

    public int Remaining => end - position;

    public int Position => position;

    public byte[] Data => data;

    public bool AtEnd => position == end;

    /// <summary>A message must be consumed exactly; trailing bytes are as wrong as missing ones.</summary>
    public void ExpectEnd()
    {
        if (position != end) throw new WireFormatException($"{end - position} unexpected bytes after the message.");
    }

    /// <summary>Reads the body of a message whose type byte was read, and checks that the message ends there.</summary>
    public T ReadMessage<T>() where T : struct, IWireMessage<T>
    {
        var message = T.ReadBody(this);
        ExpectEnd();
        return message;
    }

    public byte ReadByte()
    {
        Need(1);
        return data[position++];
    }

    /// <summary>
    /// Refuses bytes other than 0 and 1, so each flag has just one encoding.
    /// </summary>
    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new WireFormatException($"Bad boolean byte {b}."),
    };

    public short ReadShort()
    {
        Need(2);
        short v = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(position));
        position += 2;
        return v;
    }

    public int ReadInt()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(position));
        position += 4;
        return v;
    }

    public float ReadFloat()
    {
        Need(4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(position));
        position += 4;
        // NaN and infinities stop here, which also covers vectors, quaternions and the floats that
        // SkipValue passes over.
        if (!float.IsFinite(v)) throw new WireFormatException("Non-finite float.");
        return v;
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first; a clear high bit marks the last byte. For 300
    /// the bytes are AC 02: 0x2C gives 44, then 2 &lt;&lt; 7 adds 256. A result over max throws, so
    /// with a non-negative max the cast to int cannot turn negative.
    /// </summary>
    public int ReadCount(int max)
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > (uint)max) throw new WireFormatException($"Count {result} is over the limit of {max}.");
                return (int)result;
            }
        }
        throw new WireFormatException("Count longer than five bytes.");
    }

    public string ReadString(int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        int length = ReadCount(maxBytes);
        // Must come before decoding: the array may go on past the message, and GetString would
        // read into that part.
        Need(length);
        string s;
        try { s = StrictUtf8.GetString(data, position, length); }
        catch (DecoderFallbackException) { throw new WireFormatException("String is not valid UTF-8."); }
        position += length;
        return s;
    }

    /// <summary>A name: non-empty, at most the name length, no control characters.</summary>
    public string ReadName()
    {
        // A loose first bound, since one UTF-16 char takes at most three bytes in UTF-8. The exact
        // limit is the char count below, where a character outside the basic plane counts as two.
        string s = ReadString(ProtocolLimits.MaxNameLength * 4);
        if (s.Length == 0 || s.Length > ProtocolLimits.MaxNameLength) throw new WireFormatException($"Name of {s.Length} characters.");
        foreach (char c in s)
            if (char.IsControl(c)) throw new WireFormatException("Name with a control character.");
        return s;
    }

    /// <summary>A player's nick name: possibly empty, at most the name length, no control characters.</summary>
    public string ReadNickName()
    {
        string nick = ReadString(ProtocolLimits.MaxNameLength * 4);
        if (nick.Length > ProtocolLimits.MaxNameLength) throw new WireFormatException("Nick name too long.");
        foreach (char c in nick)
            if (char.IsControl(c)) throw new WireFormatException("Nick name with a control character.");
        return nick;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the floats are consumed in the order WriteVector
    /// wrote them.
    /// </summary>
    public NetVector3 ReadVector() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public NetQuaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public object? ReadValue() => ReadValue(0);

    public PropertyTable ReadTable() => ReadTable(0);

    /// <summary>
    /// A zero byte gives null, while a one followed by a zero count gives an empty table, so the
    /// two stay distinct.
    /// </summary>
    public PropertyTable? ReadOptionalTable() => ReadBool() ? ReadTable(0) : null;

    public object?[] ReadValues(int maxCount = ProtocolLimits.MaxArguments)
    {
        int count = ReadCount(maxCount);
        if (count == 0) return [];
        var values = new object?[count];
        // Depth starts at 0 for each value, so a table in the list may nest as deep as one read by
        // itself.
        for (int i = 0; i < count; i++) values[i] = ReadValue(0);
        return values;
    }

    /// <summary>
    /// Checks a list of values as <see cref="ReadValues"/> would and skips it, for relays that
    /// forward the bytes unchanged. Only nested tables allocate.
    /// </summary>
    public void SkipValues(int maxCount = ProtocolLimits.MaxArguments)
    {
        int count = ReadCount(maxCount);
        for (int i = 0; i < count; i++) SkipValue();
    }

    /// <summary>Checks a name as <see cref="ReadName"/> would and skips it without making a string.</summary>
    public void SkipName()
    {
        int length = ReadCount(ProtocolLimits.MaxNameLength * 4);
        Need(length);
        // Room for 256 chars is enough for every accepted length, because UTF-8 never decodes to
        // more chars than it has bytes.
        Span<char> chars = stackalloc char[ProtocolLimits.MaxNameLength * 4];
        int count;
        try { count = StrictUtf8.GetChars(data.AsSpan(position, length), chars); }
        catch (DecoderFallbackException) { throw new WireFormatException("String is not valid UTF-8."); }
        if (count == 0 || count > ProtocolLimits.MaxNameLength) throw new WireFormatException($"Name of {count} characters.");
        foreach (char c in chars[..count])
            if (char.IsControl(c)) throw new WireFormatException("Name with a control character.");
        position += length;
    }

    private void SkipValue()
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null or ValueTag.False or ValueTag.True: break;
            case ValueTag.Byte: Skip(1); break;
            case ValueTag.Int: Skip(4); break;
            // Decoded rather than skipped, so that a non-finite value is still refused; for an Int
            // any four bytes are valid.
            case ValueTag.Float: ReadFloat(); break;
            case ValueTag.String:
                {
                    int length = ReadCount(ProtocolLimits.MaxStringBytes);
                    Need(length);
                    if (!Utf8.IsValid(data.AsSpan(position, length))) throw new WireFormatException("String is not valid UTF-8.");
                    position += length;
                    break;
                }
            case ValueTag.Vector3: ReadVector(); break;
            case ValueTag.Quaternion: ReadQuaternion(); break;
            // Built and then dropped, because duplicate keys and excess depth only show in a full
            // read.
            case ValueTag.Table: ReadTable(0); break;
            default: throw new WireFormatException($"Unknown value tag {(byte)tag}.");
        }
    }

    private void Skip(int bytes)
    {
        Need(bytes);
        position += bytes;
    }

    private PropertyTable ReadTable(int depth)
    {
        // The outermost table has depth 0 and its values are read with depth + 1, so with a limit
        // of 4, depths 0 to 3 pass and a fifth level throws.
        if (depth >= ProtocolLimits.MaxTableDepth) throw new WireFormatException("Property tables nested too deep.");
        int count = ReadCount(ProtocolLimits.MaxTableEntries);
        var table = new PropertyTable();
        for (int i = 0; i < count; i++)
        {
            string key = ReadName();
            if (table.ContainsKey(key)) throw new WireFormatException($"Key \"{key}\" twice in one table.");
            table[key] = ReadValue(depth + 1);
        }
        return table;
    }

    private object? ReadValue(int depth)
    {
        var tag = (ValueTag)ReadByte();
        // The arms have no common type, so each result is boxed as its own type: a byte comes back
        // as a byte, not as an int.
        return tag switch
        {
            ValueTag.Null => null,
            ValueTag.Byte => ReadByte(),
            ValueTag.False => false,
            ValueTag.True => true,
            ValueTag.Int => ReadInt(),
            ValueTag.Float => ReadFloat(),
            ValueTag.String => ReadString(),
            ValueTag.Vector3 => ReadVector(),
            ValueTag.Quaternion => ReadQuaternion(),
            ValueTag.Table => ReadTable(depth),
            _ => throw new WireFormatException($"Unknown value tag {(byte)tag}."),
        };
    }

    private void Need(int bytes)
    {
        // Subtracting avoids the overflow that position + bytes could run into with a large
        // length.
        if (bytes > end - position) throw new WireFormatException("Message ends early.");
    }
}
