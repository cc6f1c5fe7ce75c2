namespace Overrun.Net.Protocol;

/// <summary>A message broke the wire format: truncated, oversized, out of range or of the wrong type.</summary>
public sealed class WireFormatException(string message) : Exception(message);
