/*
 * Checks the wire format without any network: what WireWriter writes WireReader reads back equal,
 * the writer refuses values outside the format, and bad bytes end in a WireFormatException and no
 * other error. Each read test wraps a byte array in a WireReader, whose position moves on with
 * every read. The last test covers merging and printing a PropertyTable.
 */
using Overrun.Net.Protocol;

namespace Overrun.Net.Tests;

public class ProtocolTests
{
    public static TheoryData<object?> Values => new()
    {
        null, (byte)200, true, false, -123456, 0.5f, "", "héllo wörld", new NetVector3(1, -2, 3.5f), new NetQuaternion(0, 0.7071f, 0, 0.7071f),
        new PropertyTable { { "TeamA_Kills", 3 }, { "nested", new PropertyTable { { "deep", new PropertyTable { { "x", 1f } } } } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_survive_the_round_trip(object? value)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        var r = new WireReader(w.ToArray());
        Assert.True(NetValue.AreEqual(value, r.ReadValue()));
        // Equality alone would miss leftover bytes; this shows that the read used up exactly what
        // was written.
        r.ExpectEnd();
    }

    [Fact]
    public void Writing_refuses_what_reading_would_refuse()
    {
        var w = new WireWriter();
        Assert.Throws<ArgumentException>(() => w.WriteValue(1.5)); // double is not a wire type
        Assert.Throws<ArgumentException>(() => w.WriteValue(float.NaN));
        // Each 'x' takes one byte in UTF-8, so this is one byte over the limit.
        Assert.Throws<ArgumentException>(() => w.WriteValue(new string('x', ProtocolLimits.MaxStringBytes + 1)));
        Assert.Throws<ArgumentException>(() => w.WriteValue(Nest(ProtocolLimits.MaxTableDepth + 1)));
        Assert.Throws<ArgumentException>(() => new PropertyTable { { "k", 2.0 } });
        // Clears whatever the refused writes left behind, so the next array holds only the deepest
        // table still allowed.
        w.Reset();
        w.WriteValue(Nest(ProtocolLimits.MaxTableDepth));
        Assert.NotNull(new WireReader(w.ToArray()).ReadValue());
    }

    /// <summary>
    /// The first byte is the type tag: 4 int, 5 float, 6 string, 9 table. Counts take seven bits
    /// per byte, lowest first, so 0x81, 0x08 is 1 + 8 × 128 = 1025. Floats are little-endian:
    /// 0x7FC00000 is a NaN and 0x7F800000 infinity. The last row opens five tables.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "unknown tag", [42] },
        { "int cut short", [4, 1, 2] },
        { "NaN float", [5, 0, 0, 0xC0, 0x7F] },
        { "infinite float", [5, 0, 0, 0x80, 0x7F] },
        { "string longer than the message", [6, 10, (byte)'a'] },
        { "string over the limit", [6, 0x81, 0x08] },
        { "invalid UTF-8", [6, 2, 0xC3, 0x28] },
        { "six-byte count", [6, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
        { "table with too many entries", [9, 65] },
        { "table key empty", [9, 1, 0, 0] },
        { "table key with a control character", [9, 1, 1, 7, 0] },
        { "duplicate key", [9, 2, 1, (byte)'k', 0, 1, (byte)'k', 0] },
        { "tables nested too deep", [9, 1, 1, (byte)'a', 9, 1, 1, (byte)'a', 9, 1, 1, (byte)'a', 9, 1, 1, (byte)'a', 9, 0] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_values_fail_with_a_format_error(string what, byte[] bytes)
    {
        var r = new WireReader(bytes);
        var e = Record.Exception(() => r.ReadValue());
        Assert.True(e is WireFormatException, $"{what}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void Trailing_bytes_are_an_error()
    {
        // Tag 4, then 1 as four little-endian bytes, then one byte too many; the value still
        // reads, and only ExpectEnd objects.
        var r = new WireReader([4, 1, 0, 0, 0, 99]);
        Assert.Equal(1, r.ReadValue());
        Assert.Throws<WireFormatException>(r.ExpectEnd);
    }

    [Fact]
    public void Random_bytes_never_raise_anything_but_a_format_error()
    {
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(1234);
        var buffer = new byte[64];
        for (int i = 0; i < 20_000; i++)
        {
            random.NextBytes(buffer);
            // Bias towards plausible tags so the fuzz goes deep into tables and strings.
            buffer[0] = (byte)random.Next(0, 11);
            var r = new WireReader();
            // The upper bound of Next is exclusive, so lengths run from 0 to the full 64 and
            // include empty and cut-off messages.
            r.Reset(buffer, 0, random.Next(0, buffer.Length + 1));
            try
            {
                r.ReadValues();
                // Reached only if ReadValues succeeded, and reads on from where that stopped. An
                // exception of another type escapes the catch and fails the test.
                r.ReadTable();
            }
            catch (WireFormatException) { }
        }
    }

    [Fact]
    public void Property_tables_merge_with_null_as_removal_and_print_sorted()
    {
        var table = new PropertyTable { { "TeamB_Kills", 0 }, { "TeamA_Kills", 2 }, { "MaxKills", 5 } };
        table.Merge(new PropertyTable { { "TeamB_Kills", null }, { "TeamA_Kills", 3 } });
        Assert.Equal("{MaxKills=5, TeamA_Kills=3}", table.ToString());
        // A missing key reads as 0, the same as the value before the merge, so it is the printed
        // text above that proves the removal.
        Assert.Equal(0, table.GetInt("TeamB_Kills"));
    }

    /// <summary>
    /// Depth counts the tables, the leaf's included: 1 gives {leaf=1}, 3 gives {t={t={leaf=1}}}.
    /// </summary>
    private static PropertyTable Nest(int depth)
    {
        var t = new PropertyTable { { "leaf", 1 } };
        for (int i = 1; i < depth; i++) t = new PropertyTable { { "t", t } };
        return t;
    }
}
