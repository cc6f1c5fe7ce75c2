using Overrun.Net.Client;

namespace Overrun.Net.Tests;

public class SoakTests
{
    /// <summary>
    /// Several rooms of clients write room properties and send calls for a while, as a match does
    /// with its scores; at the end every client of a room holds the same properties. The long run
    /// (50 rooms of 8 for as long as asked) is the "net" benchmark.
    /// </summary>
    [Fact]
    public void Clients_of_busy_rooms_agree_on_the_room_properties_at_the_end()
    {
        using var net = new NetHarness(messagesPerSecond: 600);
        var rooms = new List<Probe[]>();
        for (int r = 0; r < 3; r++)
        {
            var members = Enumerable.Range(0, 4).Select(i => net.Client($"r{r}p{i}")).ToArray();
            net.Meet("soak" + r, null, members[0], members[1..]);
            rooms.Add(members);
        }
        var random = new Random(5);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int round = 0;
        while (watch.Elapsed.TotalSeconds < 8)
        {
            foreach (var members in rooms)
            {
                var writer = members[random.Next(members.Length)];
                writer.Client.SetRoomProperties(new PropertyTable { { "TeamA_Kills", random.Next(100) }, { "TeamB_Kills", round }, { "Last", writer.Nick } });
                writer.Client.SendRemoteCall(1, "Ping", RemoteTarget.Others, round);
            }
            round++;
            net.For(0.05);
        }
        net.For(1);
        foreach (var members in rooms)
        {
            var expected = members[0].Client.CurrentRoom!.Properties.ToString();
            Assert.All(members, m => Assert.Equal(expected, m.Client.CurrentRoom!.Properties.ToString()));
            Assert.All(members, m => Assert.Null(m.LastDisconnect));
        }
        Assert.True(round > 100, $"only {round} rounds ran");
    }
}
