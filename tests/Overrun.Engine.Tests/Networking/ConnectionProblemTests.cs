/*
 * Checks the sentence ConnectionProblem.Describe builds from a disconnect cause, the transport's
 * detail text and the configured address and port, one row for each case.
 */
using Overrun.Engine.Networking;
using Overrun.Net;

namespace Overrun.Engine.Tests.Networking;

/// <summary>The words a player reads for each way a connection ends.</summary>
public class ConnectionProblemTests
{
    /// <summary>
    /// The cause alone does not settle the wording. NetworkError with "HostUnreachable" reads the
    /// same as a timeout, while a NetworkError with another detail quotes that detail after
    /// "failed:". A disconnect the client asked for gives an empty string, so there is nothing to
    /// show.
    /// </summary>
    [Theory]
    [InlineData(DisconnectCause.Timeout, "Timeout", "The room server at 10.0.0.5:47810 stopped answering.")]
    [InlineData(DisconnectCause.NetworkError, "HostUnreachable", "The room server at 10.0.0.5:47810 stopped answering.")] // its port closed before the timeout ran out
    [InlineData(DisconnectCause.NetworkError, "Malformed message from the server: too short", "The connection to 10.0.0.5:47810 failed: Malformed message from the server: too short")]
    [InlineData(DisconnectCause.ServerDisconnect, "RemoteConnectionClose", "The room server at 10.0.0.5:47810 closed the connection.")]
    [InlineData(DisconnectCause.ConnectFailed, "ConnectionFailed", "No room server answers at 10.0.0.5:47810.")]
    [InlineData(DisconnectCause.ClientDisconnect, "DisconnectPeerCalled", "")]
    public void EachWayAConnectionEndsIsSaidInThePlayersWords(DisconnectCause cause, string detail, string said)
    {
        var settings = new NetworkSettings { Address = "10.0.0.5", Port = 47810, AppId = "overrun", AppVersion = "1" };
        Assert.Equal(said, ConnectionProblem.Describe(cause, detail, settings));
    }
}
