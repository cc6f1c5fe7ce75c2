using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>A line of the debug view; <see cref="Until"/> is the unscaled time it stays until (0: this frame only).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);
