namespace Overrun.Net.Server;

/// <summary>An application id with one of its versions: clients meet only clients with the same key.</summary>
public sealed record ApplicationKey(string AppId, string Version)
{
    public override string ToString() => $"{AppId}/{Version}";
}
