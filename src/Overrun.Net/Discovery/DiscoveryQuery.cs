namespace Overrun.Net.Discovery;

/// <summary>A search for room servers: who asks (the nonce that the answer must echo) and for which application.</summary>
public readonly record struct DiscoveryQuery(int Nonce, string AppId, string AppVersion);
