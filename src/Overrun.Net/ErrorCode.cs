namespace Overrun.Net;

/// <summary>Return codes of refused operations, sent with a message that says what went wrong.</summary>
public static class ErrorCode
{
    public const short Ok = 0;
    public const short RoomExists = 1;
    public const short RoomFull = 2;
    public const short RoomClosed = 3;
    public const short RoomNotFound = 4;
    /// <summary>The operation does not fit the client's state (joining while in a room, acting outside one).</summary>
    public const short InvalidOperation = 5;
    public const short InvalidArgument = 6;
    /// <summary>Only the owner of a networked object may do this.</summary>
    public const short NotOwner = 7;
    /// <summary>The expected property values did not match; nothing was written.</summary>
    public const short PropertyConflict = 8;
    public const short NotConnected = 9;
    /// <summary>The client asked again too soon (rooms entered, lists and replays drawn); the same request may succeed a moment later.</summary>
    public const short TryAgainLater = 10;
    /// <summary>The connection or its address already holds as many rooms as the server allows.</summary>
    public const short QuotaExceeded = 11;
    /// <summary>The room lives on, but the place asked for is no longer kept in it (its time to live ran out).</summary>
    public const short PlaceGone = 12;
    /// <summary>The shared directory of servers cannot be reached: no room can be placed or handed over until it is back.</summary>
    public const short DirectoryUnavailable = 13;
    /// <summary>A seat reservation was unknown, used, expired, or given to another player.</summary>
    public const short ReservationRefused = 14;
}
