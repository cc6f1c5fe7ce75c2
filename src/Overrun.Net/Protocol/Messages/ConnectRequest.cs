namespace Overrun.Net.Protocol.Messages;

/// <summary>What a connection request carries: the protocol version, the application and the player's nick name.</summary>
public readonly record struct ConnectRequest(int Protocol, string AppId, string AppVersion, string NickName)
{
    /// <summary>Largest connection request the server reads.</summary>
    public const int MaxBytes = 512;

    public void Write(WireWriter w)
    {
        w.WriteByte((byte)Protocol);
        w.WriteName(AppId);
        w.WriteName(AppVersion);
        w.WriteString(NickName, ProtocolLimits.MaxNameLength * 4);
    }

    public static ConnectRequest Read(WireReader r)
    {
        var request = new ConnectRequest(r.ReadByte(), r.ReadName(), r.ReadName(), r.ReadNickName());
        r.ExpectEnd();
        return request;
    }
}
