namespace Overrun.Net.Client;

/// <summary>A team of the teams utility: its byte code (kept in the player property "_pt") and its name.</summary>
public sealed record Team(byte Code, string Name)
{
    public override string ToString() => $"{Name} [{Code}]";
}
