/*
 * Guards the wire format in three ways. The first test compares a sample of every message type
 * with fixed bytes, reads it back and writes it again. The second checks that the shortcuts by
 * which the server passes on content it has not decoded give the same bytes as writing the full
 * event message. The last feeds damaged and random bodies to each reader, which must return a
 * message or throw a WireFormatException within a bound on memory. The samples come from
 * WireSample.All, so a new message type needs a sample there and its bytes in Expected.
 */
using CsCheck;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Tests;

public class WireFormatTests
{
    /// <summary>
    /// The bytes of each sample as the protocol has them: a change here breaks every peer of the
    /// current version, so it comes with a new protocol version.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new()
    {
        { "SetNickNameRequest5", "0103416E6E" },
        { "JoinLobbyRequest1", "02" },
        { "LeaveLobbyRequest1", "03" },
        { "CreateRoomRequest29", "0401721708B80B00000000000001016D01016D04010000000101740102" },
        { "JoinRoomRequest8", "0501720101740102" },
        { "LeaveRoomRequest2", "0601" },
        { "SetRoomPropertiesRequest18", "0701016B04020000000101016B0401000000" },
        { "SetPlayerPropertiesRequest6", "080101740102" },
        { "RemoteCallRequest21", "091127000004466972650303050000C03F06017800" },
        { "InstantiateRequest41", "0A1127000001530000803F00000040000040400000000000000000000000000000803F010407000000" },
        { "DestroyRequest5", "0B11270000" },
        { "StreamRequest28", "0CFEFF021127000001070000803F0000000000000000122700000103" },
        { "RejoinRoomRequest7", "0D017202616200" },
        { "ClaimSeatRequest36", "0E02746B0275310101721708B80B00000000000001016D01016D04010000000101740102" },
        { "ClaimSeatRequest15", "0E02746B0275310001720101740102" },
        { "WelcomeMessage11", "4002753103416E6E03C801" },
        { "LobbyEnteredMessage1", "41" },
        { "RoomListMessage18", "4202017201020801016D0401000000017102" },
        { "AppStatsMessage4", "4303C801" },
        { "RoomEnteredMessage36", "44017217080000000000000000000001016D04010000000200000003040202753102746B" },
        { "CreateFailedMessage9", "4501000574616B656E" },
        { "JoinFailedMessage9", "460A00056C61746572" },
        { "RoomLeftMessage1", "47" },
        { "PlayerEnteredMessage19", "480200000003416E6E02753101017401020001" },
        { "PlayerLeftMessage6", "490200000001" },
        { "RoomPropertiesChangedMessage9", "4A0000000001016B00" },
        { "PlayerPropertiesChangedMessage10", "4B020000000101740102" },
        { "RemoteCallEventMessage25", "4C010000000011270000044669726503050000C03F06017800" },
        { "InstantiateEventMessage45", "4D010000001127000001530000803F00000040000040400000000000000000000000000000803F010407000000" },
        { "DestroyEventMessage9", "4E1127000000000000" },
        { "StreamEventMessage32", "4F01000000FEFF021127000001070000803F0000000000000000122700000103" },
        { "OperationFailedMessage7", "500B0700026E6F" },
        { "NickNameChangedMessage8", "510200000002426F" },
        { "HandOverMessage20", "520001720831302E302E302E32BF13000002746B" },
    };

    /// <summary>
    /// The key in Expected is the type's name plus the sample's length in bytes, which tells two
    /// samples of one type apart, as with ClaimSeatRequest. LeaveRoomRequest takes two bytes, hence
    /// \"LeaveRoomRequest2\". A change of length therefore fails at the lookup and a change of
    /// content at the comparison; both messages print the new bytes.
    /// </summary>
    [Fact]
    public void Every_message_type_keeps_its_bytes_and_reads_back_as_written()
    {
        var samples = WireSample.All();
        foreach (var s in samples)
        {
            Assert.True(Expected.TryGetValue(s.Name + s.Bytes.Length, out string? hex), $"{s.Name}: {Convert.ToHexString(s.Bytes)}");
            Assert.True(hex == Convert.ToHexString(s.Bytes), $"{s.Name} is written as {Convert.ToHexString(s.Bytes)}, not {hex}");
            var r = new WireReader(s.Bytes);
            // The type byte has to be taken off first, because ReadBody starts at the byte after
            // it.
            Assert.Equal((byte)s.Type, r.ReadByte());
            // Comparing bytes after a second write shows that no field was lost in reading,
            // without needing equality on the message types.
            Assert.True(s.Bytes.AsSpan().SequenceEqual(s.Rewrite(s.ReadBody(r))), $"{s.Name} does not read back as it was written");
            // Types from Welcome upwards are the server's, so they must also be found by the
            // common entry point, which gets a fresh reader because it reads the type byte itself.
            if (s.Type >= MessageType.Welcome) Assert.Equal(s.Name, ServerMessages.Read(new WireReader(s.Bytes)).GetType().Name);
        }
        // Fails when a value of the enum has no sample, so a new type cannot be left out of these
        // tests.
        Assert.Empty(Enum.GetValues<MessageType>().Except(samples.Select(s => s.Type)));
    }

    /// <summary>
    /// Each part builds the expected message from plain values and compares it with what the relay
    /// writes from the request as read. The sender's number, here 4, is not in the request; the
    /// relay adds it.
    /// </summary>
    [Fact]
    public void What_the_server_relays_unread_is_the_message_its_receivers_read()
    {
        object?[] args = [1.5f, "x", null];
        var call = Read<RemoteCallRequest>(w => RemoteCallRequest.Write(w, 10001, "Fire", RemoteTarget.Others, args));
        Assert.Equal("Fire", call.Method.ToName());
        AssertSameBytes(new RemoteCallEventMessage(4, "u4", 10001, "Fire", args), w => RemoteCallEventMessage.WriteRelayed(w, 4, "u4", call));

        var made = Read<InstantiateRequest>(w => InstantiateRequest.Write(w, 40001, "S", new NetVector3(1, 2, 3), new NetQuaternion(0, 1, 0, 0), [7, "d"]));
        AssertSameBytes(new InstantiateEventMessage(4, 40001, "S", new NetVector3(1, 2, 3), new NetQuaternion(0, 1, 0, 0), [7, "d"]), w => InstantiateEventMessage.WriteRelayed(w, 4, made));

        var stream = WireSample.Stream(300, (40001, [1f, 2f]), (40002, []), (5, [new PropertyTable { { "a", 1 } }]));
        var scratch = new WireReader();
        // The ids are collected before the stream is decoded, since the server can walk the
        // entries without reading their values. The entry with no values checks that the walk gets
        // past an empty one.
        var ids = new List<int>();
        foreach (int id in stream.ViewIds(scratch)) ids.Add(id);
        Assert.Equal([40001, 40002, 5], ids);
        AssertSameBytes(new StreamEventMessage(4, 300, stream.Decode()), w => StreamEventMessage.WriteRelayed(w, 4, stream));

        // Entries are written to a buffer of their own, and the message then puts the count before
        // them, so the 2 must match the number of entries written. The two calls order their
        // arguments differently: WriteEntry takes the open flag before the player counts,
        // RoomListing after them.
        var entries = new WireWriter();
        RoomListMessage.WriteEntry(entries, "r", true, 2, 8, new PropertyTable());
        RoomListMessage.WriteRemoved(entries, "q");
        AssertSameBytes(new RoomListMessage([new RoomListing("r", 2, 8, true, false, new PropertyTable()), new RoomListing("q", 0, 0, false, true, new PropertyTable())]),
            w => RoomListMessage.Write(w, 2, entries.Span));
    }

    /// <summary>
    /// Gives a request as the server sees it: written by the sender's code, then read from a copy
    /// of the bytes after the type byte has been checked.
    /// </summary>
    private static T Read<T>(Action<WireWriter> write) where T : struct, IWireMessage<T>
    {
        var w = new WireWriter();
        write(w);
        var r = new WireReader(w.ToArray());
        Assert.Equal((byte)T.Type, r.ReadByte());
        return r.ReadMessage<T>();
    }

    private static void AssertSameBytes<T>(T message, Action<WireWriter> write) where T : struct, IWireMessage<T>
    {
        var expected = new WireWriter();
        expected.WriteMessage(message);
        var actual = new WireWriter();
        write(actual);
        Assert.Equal(Convert.ToHexString(expected.Span), Convert.ToHexString(actual.Span));
    }

    /// <summary>
    /// Distinct, because a type with two samples would otherwise be run twice under one name.
    /// </summary>
    public static TheoryData<string> Readers => new(WireSample.All().Select(s => s.Name).Distinct());

    /// <summary>
    /// Every reader takes any bytes: mutations of a real message (bytes overwritten, cut short,
    /// run on) and noise after its type byte either read as a message or fail with a format error,
    /// and never allocate more than a small multiple of what came in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readers))]
    public void A_reader_gives_a_message_or_a_format_error_for_any_bytes(string reader)
    {
        var samples = WireSample.All().Where(s => s.Name == reader).ToArray();
        // Six values cover the largest number of positions, so values[i] is in range. A cut of -1
        // leaves the length alone, 0 empties the body, and one beyond the end keeps it all.
        var mutated = Gen.Select(Gen.Int[0, samples.Length - 1], Gen.Int[0, 255].Array[0, 6], Gen.Byte.Array[6], Gen.Int[-1, 64], Gen.Byte.Array[0, 16])
            .Select((pick, positions, values, cut, tail) =>
            {
                // The slice is a new array, so the sample stays intact for the next round.
                // Messages without a body give an empty one, and the length check in the loop then
                // avoids a modulo by zero. In a body of 17 bytes, position 200 falls on index 200
                // % 17 = 13.
                var bytes = samples[pick].Bytes[1..];
                for (int i = 0; i < positions.Length && bytes.Length > 0; i++) bytes[positions[i] % bytes.Length] = values[i];
                if (cut >= 0) bytes = bytes[..Math.Min(cut, bytes.Length)];
                return bytes.Concat(tail).ToArray();
            });
        var noise = Gen.Byte.Array[0, 96];
        Gen.OneOf(mutated, noise).Sample(body => ReadsOrRefuses(samples[0], body), iter: 4000, threads: 1);
    }

    /// <summary>
    /// Catches the format error alone, so any other exception fails the test. The bytes allocated
    /// are counted in both outcomes, with the cost of the exception included.
    /// </summary>
    private static void ReadsOrRefuses(WireSample sample, byte[] body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var read = sample.ReadBody(new WireReader(body));
            // What a relay checked but kept as bytes must decode without surprises too.
            if (read is RemoteCallRequest call) { call.Method.ToName(); call.Arguments.ToValues(); }
            if (read is InstantiateRequest made) made.Data.ToValues();
            if (read is StreamRequest stream)
            {
                foreach (int _ in stream.ViewIds(new WireReader())) { }
                stream.Decode();
            }
        }
        catch (WireFormatException) { }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The fixed part covers costs that do not depend on the input; the rest grows with it. A
        // body of 96 bytes may cost 16,384 + 64 * 96 = 22,528 bytes, so a forged length that makes
        // a reader reserve a large array is caught.
        Assert.True(allocated <= 16_384 + 64L * body.Length, $"{sample.Name} allocated {allocated} bytes for a body of {body.Length}: {Convert.ToHexString(body)}");
    }
}
