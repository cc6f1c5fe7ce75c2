using System.Numerics;

namespace Overrun.Engine.UI;

/// <summary>A pointer (finger or mouse) going down or up on a user-interface element.</summary>
/// <param name="Position">Screen position in pixels, origin at the bottom-left, y up.</param>
/// <param name="PointerId">Which finger; 0 for the mouse acting as the finger.</param>
public readonly record struct PointerEvent(Vector2 Position, int PointerId = 0);
