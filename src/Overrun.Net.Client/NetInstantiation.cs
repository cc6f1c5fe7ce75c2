namespace Overrun.Net.Client;

/// <summary>A networked object to create: the template name, its owner, its view id and where it appears.</summary>
public sealed record NetInstantiation(int OwnerActor, int ViewId, string Template, NetVector3 Position, NetQuaternion Rotation, object?[] Data);
