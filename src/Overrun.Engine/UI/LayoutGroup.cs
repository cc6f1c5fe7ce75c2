using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// Stacks the active child elements of its element in hierarchy order, top to bottom or left to
/// right, each at its own height (or width) with <see cref="Spacing"/> between them: rows created
/// under a list container line up by themselves. The group sets the children's anchors, pivot and
/// anchored position; their <see cref="RectTransform.Size"/> along the stacking axis is kept.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    /// <summary>Gap between neighbours, in canvas units.</summary>
    public float Spacing { get; set; } = 12f;

    /// <summary>Margin inside the element's edges, in canvas units.</summary>
    public float Padding { get; set; }

    /// <summary>Whether the children fill the other axis (full width of a vertical list); otherwise they keep their size, at the left or the vertical centre.</summary>
    public bool StretchAcross { get; set; } = true;

    /// <summary>Length of the stacked children along the axis, padding included, as of the last layout.</summary>
    public float ContentLength { get; private set; }

    /// <summary>Length the active children of <paramref name="parent"/> take along the axis, padding included.</summary>
    internal float Measure(RectTransform parent)
    {
        float length = 2f * Padding;
        int count = 0;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } child) continue;
            length += Direction == LayoutDirection.Vertical ? child.Size.Y : child.Size.X;
            count++;
        }
        return count > 1 ? length + Spacing * (count - 1) : length;
    }

    internal void Arrange(RectTransform parent)
    {
        float at = Padding;
        bool any = false;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } child) continue;
            if (any) at += Spacing;
            any = true;
            if (Direction == LayoutDirection.Vertical)
            {
                child.AnchorMin = new Vector2(0f, 1f);
                child.AnchorMax = new Vector2(StretchAcross ? 1f : 0f, 1f);
                child.Pivot = new Vector2(StretchAcross ? 0.5f : 0f, 1f);
                if (StretchAcross) child.Size = new Vector2(-2f * Padding, child.Size.Y);
                child.AnchoredPosition = new Vector2(StretchAcross ? 0f : Padding, -at);
                at += child.Size.Y;
            }
            else
            {
                child.AnchorMin = new Vector2(0f, StretchAcross ? 0f : 0.5f);
                child.AnchorMax = new Vector2(0f, StretchAcross ? 1f : 0.5f);
                child.Pivot = new Vector2(0f, 0.5f);
                if (StretchAcross) child.Size = new Vector2(child.Size.X, -2f * Padding);
                child.AnchoredPosition = new Vector2(at, 0f);
                at += child.Size.X;
            }
        }
        ContentLength = at + Padding;
    }
}
