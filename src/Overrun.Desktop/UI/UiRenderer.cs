/*
 * Turns the laid-out widget tree into raylib calls once per frame. Draw sets up the font,
 * refreshes the layout, then walks each enabled canvas recursively through DrawElement, which
 * picks a drawing method by widget type; those methods share the small rectangle, rounding and
 * colour helpers at the end. A scale handed down from the canvas turns canvas units into pixels,
 * while rectangles arrive in pixels through ToScreen. Two static fields carry state: the screen
 * height, refreshed by each Draw, and the flag for the installed font measuring. Draw needs an
 * open window, and Unload has to run while that window still exists.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Raylib_cs;
using EngineColor = Overrun.Engine.Rendering.Color;
using Image = Overrun.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Overrun.Desktop.UI;

/// <summary>
/// Draws the user interface of the active scenes over the 3D view: every enabled canvas in sort
/// order, each element in hierarchy order (children over their parent, later siblings over earlier
/// ones), and an open drop-down list over everything. The engine's screen coordinates (bottom-left
/// origin, y up) become raylib's (top-left origin, y down) here. Text layouts are cached by the
/// widgets, and text is drawn character by character, so a steady frame allocates nothing.
/// </summary>
public static class UiRenderer
{
    private const int RoundSegments = 8;
    private static readonly EngineColor ShadowColor = new(0f, 0f, 0f, 0.65f);
    /// <summary>
    /// Written at the start of each Draw and read by ToScreen, so rectangles can only be converted
    /// during a Draw.
    /// </summary>
    private static float screenHeight;

    /// <summary>Draws every active canvas; call once per frame after the scene, inside the frame's drawing.</summary>
    public static void Draw(GameEngine engine)
    {
        var events = engine.FindModule<UIEventSystem>();
        // Leaving here, before EnsureFont, means no font file is looked for until there is a
        // canvas to draw.
        if (events is null || events.Canvases.Count == 0) return;
        // Has to come before UpdateLayout: it installs the real text measuring, so that a layout
        // which depends on text widths uses the advances the text is drawn with.
        EnsureFont();
        screenHeight = engine.Platform.ScreenHeight;
        events.UpdateLayout(); // objects made since the frame started get their place before they are drawn

        var canvases = events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled) DrawElement(canvas.Rect, canvas.ScaleFactor);
        }
        // Drawn outside the recursion, after all canvases, so neither later siblings nor the
        // scissor of a scroll area can cover or cut the list.
        if (events.OpenDropdown is { IsOpen: true } open) DrawOpenList(open);
    }

    /// <summary>Frees the fonts; call before the window closes.</summary>
    public static void Unload()
    {
        UiFonts.UnloadAll();
        // The measuring function must go back to one that needs no font: UiFonts.MeasureWidth
        // would initialise the fonts again at its next call, after they were freed here.
        TextMeasure.Function = TextMeasure.Monospace;
        fontReady = false;
    }

    /// <summary>
    /// True while TextMeasure.Function is set to UiFonts.MeasureWidth by this class; Unload clears
    /// it, so a later Draw sets everything up again.
    /// </summary>
    private static bool fontReady;

    private static void EnsureFont()
    {
        if (fontReady) return;
        fontReady = true;
        UiFonts.EnsureInitialised();
        TextMeasure.Function = UiFonts.MeasureWidth;
    }

    /// <summary>
    /// Draws one element's widgets in component order, then its children by recursion, then the
    /// scroll bar of a scroll area. The scale is the canvas's and stays the same for the whole
    /// subtree. The caller has already checked that the element is active.
    /// </summary>
    private static void DrawElement(RectTransform element, float scale)
    {
        var obj = element.SceneObject;
        var components = obj.Components;
        Rectangle rect = default;
        bool haveRect = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } widget) continue;
            // Converted at the first enabled widget only, so elements that merely group others
            // skip the work; a clipping element without widgets gets its rectangle further down.
            if (!haveRect) { rect = ToScreen(element.GetWorldRect()); haveRect = true; }
            switch (widget)
            {
                case Image image: DrawImage(image, rect, scale); break;
                case Label label:
                    // The shadow goes first so the text covers it. The shifted rectangle keeps its
                    // size, so both passes break lines alike. The shift is at least one pixel: at
                    // scale 0.4 the 0.8 becomes 1.
                    if (label.Shadow) DrawText(label.Block, Offset(rect, MathF.Max(1f, 2f * scale)), scale, ShadowColor);
                    DrawText(label.Block, rect, scale, null);
                    break;
                case Button button: DrawButton(button, rect, scale); break;
                case InputField field: DrawInputField(field, rect, scale); break;
                case Dropdown dropdown: DrawDropdown(dropdown, rect, scale); break;
                case Slider slider: DrawSlider(slider, rect, scale); break;
                case Toggle toggle: DrawToggle(toggle, rect, scale); break;
                case ScrollBar bar: DrawScrollBarWidget(bar, rect); break;
            }
            // Comes after the widget itself but before the children, which can therefore paint
            // over the ring.
            if (widget is Selectable { IsFocusShown: true }) DrawFocusRing(rect, scale);
        }

        bool clip = obj.GetComponent<ScrollArea>() is { IsActiveAndEnabled: true };
        if (clip)
        {
            if (!haveRect) rect = ToScreen(element.GetWorldRect());
            // The scissor takes whole pixels: the origin is cut down and the size rounded up, so x
            // 10.6 with width 20.2 clips from 10 to 31.
            Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        }
        var children = element.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child that is inactive or has no RectTransform is skipped together with everything
            // below it.
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } childRect) DrawElement(childRect, scale);
        }
        if (clip)
        {
            // Clipping ends before the bar is drawn, and the bar comes after the children so that
            // the content does not cover it.
            Raylib.EndScissorMode();
            DrawScrollBar(obj.GetComponent<ScrollArea>()!, rect, scale);
        }
    }

    // ---- Widgets ----

    /// <summary>The ring round the widget that the keyboard or gamepad has the focus on.</summary>
    private static void DrawFocusRing(Rectangle r, float scale)
    {
        float grow = MathF.Max(2f, 5f * scale);
        var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        // The corner radius grows by the same 5 units as the ring's distance, which keeps the
        // ring's curve parallel to the widget's corner.
        float radius = (UiStyle.CornerRadius + 5f) * scale;
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius), RoundSegments, MathF.Max(2f, 3f * scale), ToRaylib(UiStyle.FocusRing));
    }

    private static void DrawImage(Image image, Rectangle r, float scale)
    {
        var color = ToRaylib(image.Color);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float thickness = MathF.Max(1f, image.Thickness * scale);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (image.Shape)
        {
            case ImageShape.Rect:
                Raylib.DrawRectangleRec(r, color);
                break;
            case ImageShape.RoundedRect:
                DrawRounded(r, image.CornerRadius * scale, color);
                break;
            case ImageShape.Outline:
                Raylib.DrawRectangleLinesEx(r, thickness, color);
                break;
            case ImageShape.Circle:
                // Sides that differ by less than half a pixel count as a circle, which also keeps
                // the fractional centre that the ellipse call would cut to whole pixels.
                if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(centre, r.Width / 2, color);
                else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, color);
                break;
            case ImageShape.Ring:
                float outer = MathF.Min(r.Width, r.Height) / 2;
                // The ring fits the shorter side. A thickness beyond the outer radius gives an
                // inner radius of 0, a full disc, instead of a negative one.
                Raylib.DrawRing(centre, MathF.Max(0f, outer - thickness), outer, 0f, 360f, 48, color);
                break;
            case ImageShape.Cross:
                // For a cross, CornerRadius is the empty distance from the centre to each arm. A
                // 40 pixel wide cross with a gap of 6 has side arms 14 long; once the gap reaches
                // half a side, that pair of arms is left out.
                float gap = image.CornerRadius * scale;
                float halfW = r.Width / 2, halfH = r.Height / 2, half = thickness / 2;
                if (halfW > gap)
                {
                    Raylib.DrawRectangleRec(new Rectangle(r.X, centre.Y - half, halfW - gap, thickness), color);
                    Raylib.DrawRectangleRec(new Rectangle(centre.X + gap, centre.Y - half, halfW - gap, thickness), color);
                }
                if (halfH > gap)
                {
                    Raylib.DrawRectangleRec(new Rectangle(centre.X - half, r.Y, thickness, halfH - gap), color);
                    Raylib.DrawRectangleRec(new Rectangle(centre.X - half, centre.Y + gap, thickness, halfH - gap), color);
                }
                break;
        }
    }

    private static void DrawButton(Button button, Rectangle r, float scale)
    {
        DrawRounded(r, UiStyle.CornerRadius * scale, ToRaylib(button.CurrentColor));
        if (button.Interactable && button.IsHovered)
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, UiStyle.CornerRadius * scale), RoundSegments, MathF.Max(1f, UiStyle.BorderWidth * scale), ToRaylib(UiStyle.Text.WithAlpha(0.5f)));
        // Null lets each run of the caption keep its own colour; a disabled button overrides them
        // all with one.
        EngineColor? textColor = button.Interactable ? null : UiStyle.TextDisabled;
        float pad = UiStyle.Padding * scale * 0.5f;
        DrawText(button.Caption, Inset(r, pad, 0), scale, textColor);
    }

    private static void DrawInputField(InputField field, Rectangle r, float scale)
    {
        float radius = UiStyle.CornerRadius * scale;
        DrawRounded(r, radius, ToRaylib(field.CurrentColor));
        float border = MathF.Max(1f, UiStyle.BorderWidth * scale);
        var borderColor = field.IsFocused ? UiStyle.FieldFocus : UiStyle.PanelBorder;
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), RoundSegments, border, ToRaylib(borderColor));

        var inner = ToScreen(field.GetTextRect());
        string text = field.Text;
        // With no text there is nothing to scroll or clip: the placeholder shows only while the
        // field is unfocused, and the caret stands at the left edge.
        if (text.Length == 0)
        {
            if (!field.IsFocused) DrawText(field.PlaceholderBlock, inner, scale, null);
            if (field.CaretVisible) DrawCaret(inner.X, inner, field.TextBlock.PixelSize(scale));
            return;
        }

        float px = field.TextBlock.PixelSize(scale);
        var face = UiFonts.Get(px, field.TextBlock.Bold);
        float scroll = field.GetScroll(); // keeps the caret in view
        // The scroll added here is subtracted again where the caret is drawn, so the caret lands
        // at inner.X + GetCaretX() + 1, while the text itself starts scroll pixels left of
        // inner.X.
        float caretX = field.GetCaretX() + scroll;
        float y = inner.Y + (inner.Height - px) / 2;
        var textColor = field.Interactable ? field.TextColor : UiStyle.TextDisabled;
        // Clips sideways to the text area, so scrolled text does not run into the padding, but
        // lets the text use the field's full height.
        Raylib.BeginScissorMode((int)inner.X, (int)r.Y, (int)MathF.Ceiling(inner.Width) + 1, (int)MathF.Ceiling(r.Height));
        face.Draw(text, new Vector2(inner.X - scroll, y), px, ToRaylib(textColor));
        Raylib.EndScissorMode();
        if (field.CaretVisible) DrawCaret(inner.X + caretX - scroll + 1f, inner, px);
    }

    private static void DrawCaret(float x, Rectangle inner, float px)
    {
        float height = px * 1.15f;
        // The caret is centred on the line, 1.15 times the text size high and a fourteenth of it
        // wide, at least 2 pixels: text of 42 pixels gets a caret 3 wide.
        Raylib.DrawRectangleRec(new Rectangle(x, inner.Y + (inner.Height - height) / 2, MathF.Max(2f, px / 14f), height), ToRaylib(UiStyle.Text));
    }

    private static void DrawDropdown(Dropdown dropdown, Rectangle r, float scale)
    {
        float radius = UiStyle.CornerRadius * scale;
        DrawRounded(r, radius, ToRaylib(dropdown.CurrentColor));
        var borderColor = dropdown.IsOpen ? UiStyle.FieldFocus : UiStyle.PanelBorder;
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), RoundSegments, MathF.Max(1f, UiStyle.BorderWidth * scale), ToRaylib(borderColor));

        float pad = UiStyle.Padding * scale;
        float arrow = MathF.Min(r.Height * 0.35f, 18f * scale);
        // Three paddings are taken off: left of the caption, between caption and arrow, and right
        // of the arrow. With width 200, padding 10 and arrow 18, the caption spans 10 to 162 and
        // the arrow 172 to 190.
        var inner = new Rectangle(r.X + pad, r.Y, MathF.Max(0f, r.Width - pad * 3 - arrow), r.Height);
        DrawText(dropdown.Caption, inner, scale, dropdown.Interactable ? null : UiStyle.TextDisabled);

        float ax = r.X + r.Width - pad - arrow, ay = r.Y + r.Height / 2;
        var arrowColor = ToRaylib(dropdown.Interactable ? UiStyle.Accent : UiStyle.TextDisabled);
        // Both triangles list their corners counter-clockwise as seen on screen; raylib does not
        // show triangles wound the other way.
        if (dropdown.IsOpen)
            Raylib.DrawTriangle(new Vector2(ax + arrow / 2, ay - arrow / 3), new Vector2(ax, ay + arrow / 3), new Vector2(ax + arrow, ay + arrow / 3), arrowColor);
        else
            Raylib.DrawTriangle(new Vector2(ax, ay - arrow / 3), new Vector2(ax + arrow / 2, ay + arrow / 3), new Vector2(ax + arrow, ay - arrow / 3), arrowColor);
    }

    private static void DrawOpenList(Dropdown dropdown)
    {
        // The list is drawn outside the element recursion, so no scale is handed down and the
        // dropdown supplies its canvas's own.
        float scale = dropdown.CanvasScale;
        var list = ToScreen(dropdown.GetListRect());
        float radius = UiStyle.CornerRadius * scale;
        DrawRounded(list, radius, ToRaylib(new EngineColor(0.05f, 0.06f, 0.07f)));
        float pad = UiStyle.Padding * scale;
        for (int i = 0; i < dropdown.Options.Count; i++)
        {
            var row = ToScreen(dropdown.GetOptionRect(i));
            // The hover bar goes under the row's text, and its inset of 2 pixels keeps it off the
            // list's border.
            if (i == dropdown.HoveredOption) Raylib.DrawRectangleRec(Inset(row, 2f, 2f), ToRaylib(UiStyle.ListRowHover));
            EngineColor? color = i == dropdown.Value ? UiStyle.Accent : null;
            DrawText(dropdown.OptionBlock(i), Inset(row, pad, 0), scale, color);
        }
        Raylib.DrawRectangleRoundedLinesEx(list, Roundness(list, radius), RoundSegments, MathF.Max(1f, UiStyle.BorderWidth * scale), ToRaylib(UiStyle.FieldFocus));
    }

    private static void DrawToggle(Toggle toggle, Rectangle r, float scale)
    {
        // The box is a square limited by both the row's height and 44 canvas units, centred
        // vertically; the caption takes the width that remains.
        float box = MathF.Min(r.Height, 44f * scale);
        var boxRect = new Rectangle(r.X, r.Y + (r.Height - box) / 2, box, box);
        float radius = UiStyle.CornerRadius * scale * 0.6f;
        DrawRounded(boxRect, radius, ToRaylib(toggle.CurrentColor));
        var borderColor = toggle.IsHovered && toggle.Interactable ? UiStyle.FieldFocus : UiStyle.TextDim;
        Raylib.DrawRectangleRoundedLinesEx(boxRect, Roundness(boxRect, radius), RoundSegments, MathF.Max(1f, UiStyle.BorderWidth * scale), ToRaylib(borderColor));
        // An inset of 22% on each side leaves a mark 56% of the box wide, about 24.6 pixels in a
        // box of 44.
        if (toggle.IsOn)
            DrawRounded(Inset(boxRect, box * 0.22f, box * 0.22f), radius * 0.6f, ToRaylib(toggle.Interactable ? toggle.CheckColor : UiStyle.TextDisabled));
        float gap = UiStyle.Padding * scale;
        var captionRect = new Rectangle(r.X + box + gap, r.Y, MathF.Max(0f, r.Width - box - gap), r.Height);
        DrawText(toggle.Caption, captionRect, scale, toggle.Interactable ? null : UiStyle.TextDisabled);
    }

    private static void DrawSlider(Slider slider, Rectangle r, float scale)
    {
        float radius = r.Height / 2;
        DrawRounded(r, radius, ToRaylib(slider.CurrentColor));
        // Clamped so that a value out of range can neither stretch the fill nor move the handle
        // beyond the track's ends.
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        if (t > 0f)
        {
            var fill = new Rectangle(r.X, r.Y, MathF.Max(r.Height, r.Width * t), r.Height);
            if (r.Width * t < r.Height) fill.Width = r.Width * t; // very short fills would overshoot as a pill
            // A slider without a handle keeps its fill colour even when it is not interactable;
            // only one with a handle turns grey.
            DrawRounded(fill, radius, ToRaylib(slider.Interactable || !slider.ShowHandle ? slider.FillColor : UiStyle.Disabled));
        }
        if (slider.ShowHandle)
        {
            var handleColor = slider.Interactable ? slider.HandleColor : UiStyle.TextDisabled;
            // This is a radius, so the handle stands out above and below the track: a height of 20
            // gives 16, or 19 while pressed.
            float handle = r.Height * (slider.IsPressed ? 0.95f : 0.8f);
            Raylib.DrawCircleV(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2), handle, ToRaylib(handleColor));
        }
    }

    private static void DrawScrollBarWidget(ScrollBar bar, Rectangle track)
    {
        if (!bar.IsNeeded || track.Width <= 0 || track.Height <= 0) return;
        DrawRounded(track, track.Width / 2, ToRaylib(bar.TrackColor));
        var thumb = ToScreen(bar.GetThumbRect());
        DrawRounded(thumb, thumb.Width / 2, ToRaylib(bar.CurrentColor));
    }

    private static void DrawScrollBar(ScrollArea area, Rectangle r, float scale)
    {
        if (area.Bar is { IsActiveAndEnabled: true }) return; // the area's own bar shows where it stands
        float max = area.MaxScroll;
        if (max <= 0f || area.ContentHeight <= 0f) return;
        float width = MathF.Max(3f, 6f * scale);
        // The thumb's share of the track is the visible share of the content. ContentHeight is in
        // canvas units and r in pixels, hence the scale: 300 pixels showing 400 units at scale 1.5
        // (600 pixels) give a thumb of 150. It never gets shorter than twice its width.
        float thumb = MathF.Max(width * 2, r.Height * (r.Height / (area.ContentHeight * scale)));
        // The thumb travels only the part of the track it does not fill, so offset 0 puts it at
        // the top and the maximum offset at the bottom edge.
        float y = r.Y + (r.Height - thumb) * (area.ScrollOffset / max);
        DrawRounded(new Rectangle(r.X + r.Width - width, y, width, thumb), width / 2, ToRaylib(UiStyle.TextDim.WithAlpha(0.7f)));
    }

    // ---- Text ----

    /// <summary>Draws a text block inside a raylib rectangle; <paramref name="overrideColor"/> replaces every run's colour (disabled looks).</summary>
    private static void DrawText(TextBlock block, Rectangle r, float scale, EngineColor? overrideColor)
    {
        if (block.Text.Length == 0) return;
        var pieces = block.Layout(new Vector2(r.Width, r.Height), scale);
        if (pieces.Count == 0) return;
        // Read after Layout, so that the face and the drawing use the size the pieces were placed
        // for.
        float px = block.LaidOutPixelSize;
        var face = UiFonts.Get(px, block.Bold);
        float lineOffset = (TextMeasure.LineHeight(px) - px) / 2;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var color = ToRaylib(overrideColor ?? piece.Color);
            // Whole-pixel positions keep the glyphs sharp, since the font textures are filtered
            // bilinearly and would blur in between.
            face.Draw(piece.Text, new Vector2(MathF.Round(r.X + piece.X), MathF.Round(r.Y + piece.Y + lineOffset)), px, color);
        }
    }

    // ---- Helpers ----

    /// <summary>A rectangle in engine screen pixels (bottom-left origin, y up) as raylib's (top-left origin, y down).</summary>
    private static Rectangle ToScreen(UiRect rect) =>
        new(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    private static Rectangle Offset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width, r.Height);

    /// <summary>
    /// Shrinks by x and y on both sides; a rectangle too small for that ends with size 0, not a
    /// negative one, and DrawRounded then draws nothing.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float x, float y) =>
        new(r.X + x, r.Y + y, MathF.Max(0f, r.Width - 2 * x), MathF.Max(0f, r.Height - 2 * y));

    /// <summary>
    /// Converts a radius in pixels to raylib's roundness, the fraction of half the shorter side. A
    /// 100 by 40 rectangle with radius 10 gives 0.5; a radius of 30 would give 1.5 and is held at
    /// 1, a pill. Empty rectangles give 0, avoiding a division by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static void DrawRounded(Rectangle r, float radius, RColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        // A radius under half a pixel would not be visible, so the plain rectangle is enough.
        if (radius < 0.5f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), RoundSegments, color);
    }

    private static RColor ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamped before the cast, because a cast to byte keeps only the low bits: 1.2 gives 306,
    /// which would wrap to 50 and not stay at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
