namespace Overrun.Net.Server;

/// <summary>The directory's store did not answer.</summary>
public sealed class DirectoryUnreachableException(string message) : Exception(message);
