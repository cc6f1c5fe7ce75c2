using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element. On a screen-space overlay canvas the element's
/// transform position (world) is its pivot point in screen pixels, origin at the bottom-left, y up.
/// <para>
/// The rectangle is placed in its parent's rectangle by anchors: <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/> are fractions of the parent (0, 0 bottom-left; 1, 1 top-right). With both
/// anchors at one point (the default, the parent's centre) <see cref="Size"/> is the element's size
/// and <see cref="AnchoredPosition"/> the pivot's offset from that point. With the anchors apart the
/// element stretches with the parent: its size is the anchors' span plus <see cref="Size"/> (0 fills
/// the span, negative values inset it). The canvas lays its elements out every frame, so they follow
/// screen-size changes. Moving the transform directly is kept: the next layout takes the new place
/// as the anchored position.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchoredPosition;
    private Vector3 writtenLocal;
    private Vector2 anchorReference;
    private bool laidOut;

    /// <summary>Width and height in canvas units, added to the anchors' span (see the class summary).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the rectangle that sits at the transform position: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            if (!laidOut) return anchoredPosition;
            var local = Transform.LocalPosition;
            return local == writtenLocal ? anchoredPosition : new Vector2(local.X, local.Y) - anchorReference;
        }
        set
        {
            anchoredPosition = value;
            if (!laidOut) return;
            var local = Transform.LocalPosition;
            var placed = new Vector3(anchorReference + value, local.Z);
            if (placed != local) Transform.LocalPosition = placed;
            writtenLocal = placed;
        }
    }

    /// <summary>Width and height of the rectangle in canvas units, as of the last layout.</summary>
    public Vector2 RectSize { get; private set; }

    /// <summary>The canvas this element was last laid out under; null before its first layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Places the element at a fixed size, anchored at a point of its parent (both anchors equal).</summary>
    public void SetAnchored(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Size = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the element over its parent with insets in canvas units (left, bottom, right, top).</summary>
    public void SetStretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin, y up), from the transform's world position and scale.</summary>
    public UiRect GetWorldRect()
    {
        var position = Transform.Position;
        var scale = Transform.LossyScale;
        var size = new Vector2(RectSize.X * scale.X, RectSize.Y * scale.Y);
        return new UiRect(new Vector2(position.X, position.Y) - Pivot * size, size);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) lies in the element's rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => GetWorldRect().Contains(screenPoint);

    /// <summary>Sets the size and place of this element inside a parent rectangle (canvas units, origin at the parent's pivot), then lays out its children.</summary>
    internal void Layout(Vector2 parentSize, Vector2 parentPivot, Canvas canvas)
    {
        Canvas = canvas;
        Vector2 parentMin = -parentPivot * parentSize;
        Vector2 anchorLow = parentMin + AnchorMin * parentSize;
        Vector2 anchorHigh = parentMin + AnchorMax * parentSize;
        RectSize = Vector2.Max(Vector2.Zero, anchorHigh - anchorLow + Size);

        var local = Transform.LocalPosition;
        if (laidOut && local != writtenLocal)
            anchoredPosition = new Vector2(local.X, local.Y) - anchorReference; // moved by hand since the last layout
        anchorReference = anchorLow + (anchorHigh - anchorLow) * Pivot;
        var placed = new Vector3(anchorReference + anchoredPosition, local.Z);
        if (placed != local) Transform.LocalPosition = placed;
        writtenLocal = placed;
        laidOut = true;
        LayoutChildren(canvas);
    }

    /// <summary>Used by the canvas, which sizes its own rectangle from the screen.</summary>
    internal void SetCanvasRect(Vector2 size, Canvas canvas)
    {
        Canvas = canvas;
        RectSize = size;
        Size = size;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    internal void LayoutChildren(Canvas canvas)
    {
        if (SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange(this);
        if (SceneObject.GetComponent<ScrollArea>() is { IsActiveAndEnabled: true } scroll) scroll.Arrange();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            child.GetComponent<RectTransform>()?.Layout(RectSize, Pivot, canvas);
        }
    }
}
