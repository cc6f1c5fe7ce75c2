namespace Overrun.Net.Server;

/// <summary>A room server settings file that cannot be used; the message is one line that names the file and the key.</summary>
public sealed class SettingsException(string message) : Exception(message);
