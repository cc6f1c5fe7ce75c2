using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element. On a screen-space overlay canvas the element's
/// transform position (world) is its pivot point in screen pixels, origin at the bottom-left, y up.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the rectangle that sits at the transform position: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
