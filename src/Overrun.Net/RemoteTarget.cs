namespace Overrun.Net;

/// <summary>Who receives a remote call. "All" targets run the call on the sender at once, inside the sending operation.</summary>
public enum RemoteTarget : byte
{
    All = 0,
    Others = 1,
    /// <summary>All clients, and kept by the room for clients that join later, while the object and its sender live.</summary>
    AllBuffered = 2,
    OthersBuffered = 3,
}
