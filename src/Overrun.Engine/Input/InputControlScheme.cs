namespace Overrun.Engine.Input;

/// <summary>A named set of devices; bindings join it through their groups text (<see cref="BindingGroup"/>).</summary>
public sealed record InputControlScheme(string Name, string BindingGroup, IReadOnlyList<string> DevicePaths);
