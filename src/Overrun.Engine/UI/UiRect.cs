using System.Numerics;

namespace Overrun.Engine.UI;

/// <summary>An axis-aligned rectangle in screen pixels: <see cref="Min"/> is its bottom-left corner, y up.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Size.X;
    public float Height => Size.Y;
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>Whether <paramref name="point"/> lies inside; the left and bottom edges belong to the rectangle, the right and top edges do not.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X < Min.X + Size.X && point.Y < Min.Y + Size.Y;
}
