using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A vertical bar that shows and moves how far a <see cref="ScrollArea"/> is scrolled: its element is
/// the track, the thumb's length is the share of the content in view. Dragging the thumb scrolls
/// with it; a press on the track beside the thumb brings the thumb's middle there. Put it inside
/// the area, after the content, along its right edge; it shows only while there is something to scroll.
/// </summary>
public sealed class ScrollBar : Selectable
{
    private ScrollArea? area;
    private float grab;

    public ScrollBar()
    {
        NormalColor = UiStyle.TextDim.WithAlpha(0.55f);
        HoverColor = UiStyle.Text.WithAlpha(0.75f);
        PressedColor = UiStyle.Accent;
    }

    /// <summary>The area this bar scrolls.</summary>
    public ScrollArea? Area
    {
        get => area;
        set
        {
            if (area is not null) area.Bar = null;
            area = value;
            if (area is not null) area.Bar = this;
        }
    }

    /// <summary>Colour of the track under the thumb.</summary>
    public Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.06f);

    /// <summary>Shortest thumb, in canvas units, so that a long list still leaves something to grab.</summary>
    public float MinThumbLength { get; set; } = 40f;

    /// <summary>Whether the area has more content than it shows.</summary>
    public bool IsNeeded => area is { MaxScroll: > 0f, ContentHeight: > 0f };

    /// <summary>The thumb in screen pixels, inside the track.</summary>
    public UiRect GetThumbRect()
    {
        var track = Rect.GetWorldRect();
        if (area is null || !IsNeeded) return track;
        float length = ThumbLength(track);
        float top = track.Y + track.Height - (track.Height - length) * (area.ScrollOffset / area.MaxScroll);
        return new UiRect(new Vector2(track.X, top - length), new Vector2(track.Width, length));
    }

    internal override void PointerPressed(Vector2 position)
    {
        if (!IsNeeded) return;
        var thumb = GetThumbRect();
        // Held where it was grabbed; from the track, by its middle.
        grab = thumb.Contains(position) ? thumb.Y + thumb.Height - position.Y : thumb.Height / 2;
        MoveThumbTop(position.Y + grab);
    }

    internal override void PointerDragged(Vector2 position)
    {
        if (IsNeeded) MoveThumbTop(position.Y + grab);
    }

    private float ThumbLength(UiRect track)
    {
        float visible = area!.Rect.RectSize.Y / area.ContentHeight;
        return Math.Clamp(track.Height * visible, MathF.Min(MinThumbLength * CanvasScale, track.Height), track.Height);
    }

    private void MoveThumbTop(float top)
    {
        var track = Rect.GetWorldRect();
        float travel = track.Height - ThumbLength(track);
        if (travel <= 0f) return;
        float share = Math.Clamp((track.Y + track.Height - top) / travel, 0f, 1f);
        area!.ScrollOffset = share * area.MaxScroll;
    }
}
