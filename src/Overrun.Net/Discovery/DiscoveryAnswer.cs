namespace Overrun.Net.Discovery;

/// <summary>
/// A room server's answer to a search: the query's nonce and application, the server's identity
/// (the same for every address it answers from), its name, the port it serves on, and how busy
/// that application is there.
/// </summary>
public readonly record struct DiscoveryAnswer(int Nonce, string AppId, string AppVersion, long ServerId, string Name, int Port, int Rooms, int Players);
