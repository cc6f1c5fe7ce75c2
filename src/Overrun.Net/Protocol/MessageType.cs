namespace Overrun.Net.Protocol;

/// <summary>First byte of every message. Client requests below 64, server messages from 64 up.</summary>
public enum MessageType : byte
{
    SetNickName = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    LeaveRoom = 6,
    SetRoomProperties = 7,
    SetPlayerProperties = 8,
    RemoteCall = 9,
    Instantiate = 10,
    Destroy = 11,
    Stream = 12,
    RejoinRoom = 13,
    /// <summary>Takes the seat a hand-over reserved on this server: token, the user id it was given to, create or join, the room (and for a create its options), the player properties.</summary>
    ClaimSeat = 14,

    Welcome = 64,
    LobbyEntered = 65,
    RoomList = 66,
    AppStats = 67,
    RoomEntered = 68,
    CreateFailed = 69,
    JoinFailed = 70,
    RoomLeft = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    RoomPropertiesChanged = 74,
    PlayerPropertiesChanged = 75,
    RemoteCallEvent = 76,
    InstantiateEvent = 77,
    DestroyEvent = 78,
    StreamEvent = 79,
    OperationFailed = 80,
    NickNameChanged = 81,
    /// <summary>The room is (or is to be made) on another server: create or join, the room, that server's address and port, and a one-time seat reservation.</summary>
    HandOver = 82,
}
