namespace Overrun.Net.Protocol.Messages;

/// <summary>The connection is accepted: the id the server gave it, its nick name, and the application's rooms and players.</summary>
public readonly record struct WelcomeMessage(string UserId, string NickName, int Rooms, int Players) : IWireMessage<WelcomeMessage>
{
    public static MessageType Type => MessageType.Welcome;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(UserId);
        w.WriteString(NickName);
        w.WriteCount(Rooms);
        w.WriteCount(Players);
    }

    public static WelcomeMessage ReadBody(WireReader r) => new(
        r.ReadString(),
        r.ReadString(),
        r.ReadCount(int.MaxValue),
        r.ReadCount(int.MaxValue));
}
