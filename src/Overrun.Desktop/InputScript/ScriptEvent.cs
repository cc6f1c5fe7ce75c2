using System.Numerics;

namespace Overrun.Desktop.InputScript;

/// <summary>One line of an input script: at <see cref="Frame"/>, set <see cref="Control"/> to <see cref="Value"/> (x only for buttons and triggers).</summary>
public readonly record struct ScriptEvent(long Frame, Control Control, Vector2 Value, int Line);
