using System.Numerics;

namespace Overrun.Engine.UI;

/// <summary>
/// A window onto a taller list: the element's first child is the content (give it a vertical
/// <see cref="LayoutGroup"/> to stack rows in it). The content spans the area's width, is as tall
/// as its rows, and scrolls with the mouse wheel over the area; what lies outside the area is not
/// drawn and not hit. (An input field inside a scroll area is not clipped by it.)
/// </summary>
public sealed class ScrollArea : Widget
{
    private float offset;
    private bool laidOut;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSpeed { get; set; } = 60f;

    /// <summary>How far the content is scrolled up, in canvas units: 0 shows its top.</summary>
    public float ScrollOffset
    {
        get => offset;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
            offset = laidOut ? MathF.Min(v, MaxScroll) : v; // before the first layout the limit is not known yet
        }
    }

    /// <summary>The largest offset: the content's height beyond the area's.</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - Rect.RectSize.Y);

    /// <summary>The content's height in canvas units, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The bar that shows and moves this area's offset, if it has one (then it draws no thin bar of its own).</summary>
    public ScrollBar? Bar { get; internal set; }

    /// <summary>The content element (the first child with a rectangle), or null.</summary>
    public RectTransform? Content
    {
        get
        {
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].SceneObject.GetComponent<RectTransform>() is { } rect) return rect;
            return null;
        }
    }

    /// <summary>Scrolls by wheel notches (positive: toward the top, as a wheel turned away from the player).</summary>
    public void Scroll(float notches) => ScrollOffset = offset - notches * ScrollSpeed;

    /// <summary>Pins the content to the area's top, shifted by the offset, before the content is laid out.</summary>
    internal void Arrange()
    {
        if (Content is not { } content) return;
        float height = content.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true, Direction: LayoutDirection.Vertical } group
            ? group.Measure(content)
            : content.Size.Y;
        ContentHeight = height;
        laidOut = true;
        offset = Math.Clamp(offset, 0f, MaxScroll);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.Size = new Vector2(0f, height);
        content.AnchoredPosition = new Vector2(0f, offset);
    }
}
