namespace Overrun.Net.Server;

/// <summary>A message the room replays to clients that join later: an instantiation or a buffered remote call.</summary>
internal sealed class BufferedEvent(int viewId, int senderActor, bool isInstantiation, byte[] message)
{
    public int ViewId { get; } = viewId;
    public int SenderActor { get; } = senderActor;
    public bool IsInstantiation { get; } = isInstantiation;
    public byte[] Message { get; } = message;
}
