/*
 * Checks how a typed server address is split into host and port, and that refused text yields a
 * message the player can act on. The accepted cases also go back through Format.
 */
namespace Overrun.Net.Tests;

public class ServerAddressTests
{
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 47810)]
    [InlineData(" 192.168.1.20:5000 ", "192.168.1.20", 5000)]
    [InlineData("game-host.lan:65535", "game-host.lan", 65535)]
    [InlineData("localhost:1", "localhost", 1)]
    public void AHostWithOrWithoutAPortIsRead(string text, string host, int port)
    {
        Assert.True(ServerAddress.TryParse(text, 47810, out string h, out int p, out string problem), problem);
        Assert.Equal((host, port), (h, p));
        Assert.Equal(text.Trim().Contains(':') ? text.Trim() : text.Trim() + ":47810", ServerAddress.Format(h, p));
    }

    /// <summary>
    /// Port edges are 0 and 65536; "+80" is refused although .NET integer parsing accepts a sign by
    /// default.
    /// </summary>
    [Theory]
    [InlineData("", "Type the server's address")]
    [InlineData("host:0", "must be a number from 1 to 65535")]
    [InlineData("host:65536", "must be a number from 1 to 65535")]
    [InlineData("host:", "must be a number from 1 to 65535")]
    [InlineData("host:+80", "must be a number from 1 to 65535")]
    [InlineData(":80", "is not a server address")]
    [InlineData("two words", "is not a server address")]
    [InlineData("::1", "use an IPv4 address or a host name")]
    [InlineData("host;rm -rf", "is not a server address")]
    public void AnythingElseIsRefusedWithAReason(string text, string reason)
    {
        Assert.False(ServerAddress.TryParse(text, 47810, out _, out _, out string problem));
        Assert.Contains(reason, problem);
    }
}
