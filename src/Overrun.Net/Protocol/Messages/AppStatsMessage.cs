/*
 * Carries two application-wide totals, rooms then players, with nothing in the body to label which
 * is which.
 */
namespace Overrun.Net.Protocol.Messages;

/// <summary>The application's rooms and players, when they moved.</summary>
public readonly record struct AppStatsMessage(int Rooms, int Players) : IWireMessage<AppStatsMessage>
{
    public static MessageType Type => MessageType.AppStats;

    public void WriteBody(WireWriter w)
    {
        w.WriteCount(Rooms);
        w.WriteCount(Players);
    }

    /// <summary>
    /// Arguments evaluate left to right, so their order must match WriteBody's.
    /// </summary>
    public static AppStatsMessage ReadBody(WireReader r) => new(
        r.ReadCount(int.MaxValue),
        r.ReadCount(int.MaxValue));
}
