/*
 * Supplies the wire tests with one or more written messages of every type, each paired with
 * functions that read it back and write it again. Of hides the message's type behind object, so
 * that tests can loop over all samples alike. All lists the samples, and Stream builds the one
 * request that is written in steps.
 */
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Tests;

/// <summary>One message of a type, with what reads it back and writes it again.</summary>
internal sealed record WireSample(string Name, MessageType Type, byte[] Bytes, Func<WireReader, object> ReadBody, Func<object, byte[]> Rewrite)
{
    /// <summary>
    /// Bytes starts with the type byte, while ReadBody expects a reader already past it, so a
    /// caller must skip one byte first. Rewrite gives the type byte back, which lets its result be
    /// compared with Bytes directly. It unboxes to T, so it takes just what the ReadBody of the
    /// same sample returned; another type's message would throw.
    /// </summary>
    public static WireSample Of<T>(T message) where T : struct, IWireMessage<T>
    {
        var w = new WireWriter();
        w.WriteMessage(message);
        return new WireSample(typeof(T).Name, T.Type, w.ToArray(), r => r.ReadMessage<T>(), read =>
        {
            var again = new WireWriter();
            again.WriteMessage((T)read);
            return again.ToArray();
        });
    }

    /// <summary>A message of every type, with small but telling values: every field set, a table, values of several tags.</summary>
    public static WireSample[] All()
    {
        // Changing a value here changes the bytes of each sample that uses it, and often the
        // length, which is part of the key in the table of expected bytes.
        var options = new RoomOptions { MaxPlayers = 8, PlayerTimeToLiveMs = 3000, LobbyListedProperties = ["m"], CustomProperties = new PropertyTable { { "m", 1 } } };
        var props = new PropertyTable { { "t", (byte)2 } };
        object?[] args = [1.5f, "x", null];
        // ClaimSeatRequest is there twice, once with room options and once with null, because the
        // two forms differ in length and take different paths through the reader.
        return
        [
            Of(new SetNickNameRequest("Ann")),
            Of(new JoinLobbyRequest()),
            Of(new LeaveLobbyRequest()),
            Of(new CreateRoomRequest("r", options, props)),
            Of(new JoinRoomRequest("r", props)),
            Of(new LeaveRoomRequest(true)),
            Of(new SetRoomPropertiesRequest(new PropertyTable { { "k", 2 } }, new PropertyTable { { "k", 1 } })),
            Of(new SetPlayerPropertiesRequest(props)),
            Of(new RemoteCallRequest(10001, WireSlice.OfName("Fire"), RemoteTarget.OthersBuffered, WireSlice.OfValues(args))),
            Of(new InstantiateRequest(10001, "S", new NetVector3(1, 2, 3), new NetQuaternion(0, 0, 0, 1), WireSlice.OfValues([7]))),
            Of(new DestroyRequest(10001)),
            Of(Stream(-2, (10001, [new NetVector3(1, 0, 0)]), (10002, [true]))),
            Of(new RejoinRoomRequest("r", "ab", false)),
            Of(new ClaimSeatRequest("tk", "u1", true, "r", options, props)),
            Of(new ClaimSeatRequest("tk", "u1", false, "r", null, props)),
            Of(new WelcomeMessage("u1", "Ann", 3, 200)),
            Of(new LobbyEnteredMessage()),
            Of(new RoomListMessage([new RoomListing("r", 2, 8, true, false, new PropertyTable { { "m", 1 } }), new RoomListing("q", 0, 0, false, true, new PropertyTable())])),
            Of(new AppStatsMessage(3, 200)),
            Of(new RoomEnteredMessage("r", new RoomOptions { MaxPlayers = 8 }, new PropertyTable { { "m", 1 } }, 2, 3, 4, 2, "u1", "tk")),
            Of(new CreateFailedMessage(ErrorCode.RoomExists, "taken")),
            Of(new JoinFailedMessage(ErrorCode.TryAgainLater, "later")),
            Of(new RoomLeftMessage()),
            Of(new PlayerEnteredMessage(2, "Ann", "u1", props, false, true)),
            Of(new PlayerLeftMessage(2, true)),
            Of(new RoomPropertiesChangedMessage(0, new PropertyTable { { "k", null } })),
            Of(new PlayerPropertiesChangedMessage(2, props)),
            Of(new RemoteCallEventMessage(1, "", 10001, "Fire", args)),
            Of(new InstantiateEventMessage(1, 10001, "S", new NetVector3(1, 2, 3), new NetQuaternion(0, 0, 0, 1), [7])),
            Of(new DestroyEventMessage(10001, 0)),
            Of(new StreamEventMessage(1, -2, [new StreamEntry(10001, [new NetVector3(1, 0, 0)]), new StreamEntry(10002, [true])])),
            Of(new OperationFailedMessage(MessageType.Destroy, ErrorCode.NotOwner, "no")),
            Of(new NickNameChangedMessage(2, "Bo")),
            Of(new HandOverMessage(false, "r", "10.0.0.2", 5055, "tk")),
        ];
    }

    /// <summary>A stream as its sender writes it and the server reads it.</summary>
    public static StreamRequest Stream(short sendTime, params (int ViewId, object?[] Values)[] entries)
    {
        // The number of entries is filled in last: Begin returns where it belongs, and EndEntries
        // puts it there once the entries are written. The calls must keep this order, and the
        // count must equal the entries written.
        var w = new WireWriter();
        int countAt = StreamRequest.Begin(w, sendTime);
        foreach (var (viewId, values) in entries) StreamRequest.WriteEntry(w, viewId, values);
        StreamRequest.EndEntries(w, countAt, entries.Length);
        var r = new WireReader(w.ToArray());
        // Skips the type byte, as ReadMessage starts at the body.
        r.ReadByte();
        return r.ReadMessage<StreamRequest>();
    }
}
