namespace Overrun.Engine.Networking;

/// <summary>
/// Marks a component method that remote calls may run. Calls naming any other method are refused
/// and logged, so the network can never reach a method that was not meant for it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute;
