using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Raylib_cs;

namespace Overrun.Desktop;

/// <summary>
/// Frame figures (toggled with F3), refreshed four times a second. The box stands in the first
/// corner of the screen where it covers nothing of the interface (titles, headings, buttons, HUD
/// panels), looked for again at each refresh as menus open and close; where every corner is taken
/// it keeps to the bottom left.
/// </summary>
internal sealed class PerformanceOverlay
{
    private const int TextSize = 18, Pad = 8;
    /// <summary>Share of the screen's height along its bottom edge kept for the menus' lines of controls.</summary>
    private const float BottomStrip = 0.07f;

    private string[] lines = ["", "", "", ""];
    private double sinceRefresh = 1.0;
    private int frames;
    private double frameSeconds;
    private int textWidth;
    private Corner corner = Corner.BottomLeft;

    public bool Visible { get; set; }

    /// <summary>The corners tried, in order.</summary>
    internal enum Corner { BottomLeft, TopLeft, BottomRight, TopRight, BottomCentre }

    /// <param name="engine">Whose interface the box must leave uncovered.</param>
    public void Update(double frameTime, double rendererSeconds, int drawCalls, long bytesAllocated, GameEngine engine)
    {
        frames++;
        frameSeconds += frameTime;
        sinceRefresh += frameTime;
        if (!Visible || sinceRefresh < 0.25) return;
        double average = frameSeconds / Math.Max(1, frames);
        // Short lines: a narrow box finds a free corner beside wide menus.
        lines =
        [
            $"{1.0 / Math.Max(average, 1e-6):0} fps",
            $"frame {average * 1000:0.00} ms",
            $"renderer {rendererSeconds * 1000:0.00} ms",
            $"{drawCalls} draws, {bytesAllocated} B",
        ];
        textWidth = 0;
        foreach (var l in lines) textWidth = Math.Max(textWidth, Raylib.MeasureText(l, TextSize));
        corner = FreeCorner(engine, textWidth);
        sinceRefresh = 0;
        frames = 0;
        frameSeconds = 0;
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (!Visible) return;
        var (x, y, width, height) = Box(corner, screenWidth, screenHeight, textWidth);
        Raylib.DrawRectangle(x, y, width, height, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], x + Pad, y + Pad + i * (TextSize + 4), TextSize, new Color(235, 240, 245, 255));
    }

    /// <summary>The first corner where a box for text <paramref name="width"/> pixels wide covers nothing the interface draws.</summary>
    internal Corner FreeCorner(GameEngine engine, int width)
    {
        int screenWidth = engine.Platform.ScreenWidth, screenHeight = engine.Platform.ScreenHeight;
        var canvases = engine.FindModule<UIEventSystem>()?.Canvases;
        foreach (var candidate in Enum.GetValues<Corner>())
        {
            var (x, y, w, h) = Box(candidate, screenWidth, screenHeight, width);
            var box = new UiRect(new Vector2(x, screenHeight - y - h), new Vector2(w, h)); // the interface's bottom-left origin
            if (canvases is null || !Covers(canvases, box, screenWidth * (float)screenHeight)) return candidate;
        }
        return Corner.BottomLeft;
    }

    /// <summary>The box of a corner in raylib's screen pixels (top-left origin).</summary>
    internal (int X, int Y, int Width, int Height) Box(Corner at, int screenWidth, int screenHeight, int width)
    {
        int w = width + Pad * 2, h = lines.Length * (TextSize + 4) + Pad * 2;
        // The bottom corners stand over the strip where menus name their controls.
        int right = screenWidth - Pad - w, bottom = screenHeight - Math.Max(Pad, (int)(screenHeight * BottomStrip)) - h;
        return at switch
        {
            Corner.TopLeft => (Pad, Pad, w, h),
            Corner.BottomRight => (right, bottom, w, h),
            Corner.TopRight => (right, Pad, w, h),
            Corner.BottomCentre => ((screenWidth - w) / 2, bottom, w, h),
            _ => (Pad, bottom, w, h),
        };
    }

    private static bool Covers(IReadOnlyList<Canvas> canvases, UiRect box, float screenArea)
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled && Covers(canvases[i].Transform, box, screenArea)) return true;
        return false;
    }

    private static bool Covers(Engine.Core.Transform element, UiRect box, float screenArea)
    {
        var components = element.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } widget || !Drawn(widget)) continue;
            var r = widget.Rect.GetWorldRect();
            if (r.Width * r.Height > 0.5f * screenArea) continue; // a backdrop or a dimming layer
            if (box.X < r.Max.X && r.X < box.Max.X && box.Y < r.Max.Y && r.Y < box.Max.Y) return true;
        }
        var children = element.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveInHierarchy && Covers(children[i], box, screenArea)) return true;
        return false;
    }

    private static bool Drawn(Widget widget) => widget switch
    {
        Label label => label.Text.Length > 0,
        Engine.UI.Image image => image.Color.A > 0,
        ScrollArea => false,
        _ => true,
    };
}
