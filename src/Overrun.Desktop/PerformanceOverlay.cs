using Raylib_cs;

namespace Overrun.Desktop;

/// <summary>
/// Frame figures (toggled with F3), refreshed four times a second. They stand low in the left corner,
/// above the HUD's health panel: the top left holds the menus' titles and headings and the match's figures.
/// </summary>
internal sealed class PerformanceOverlay
{
    private string[] lines = ["", "", "", ""];
    private double sinceRefresh = 1.0;
    private int frames;
    private double frameSeconds;

    public bool Visible { get; set; }

    public void Update(double frameTime, double rendererSeconds, int drawCalls, long bytesAllocated)
    {
        frames++;
        frameSeconds += frameTime;
        sinceRefresh += frameTime;
        if (!Visible || sinceRefresh < 0.25) return;
        double average = frameSeconds / Math.Max(1, frames);
        lines =
        [
            $"{1.0 / Math.Max(average, 1e-6):0} fps",
            $"frame {average * 1000:0.00} ms (renderer {rendererSeconds * 1000:0.00} ms)",
            $"{drawCalls} draw calls",
            $"{bytesAllocated} bytes allocated last frame",
        ];
        sinceRefresh = 0;
        frames = 0;
        frameSeconds = 0;
    }

    public void Draw(int screenHeight)
    {
        if (!Visible) return;
        int textWidth = 0;
        foreach (var l in lines) textWidth = Math.Max(textWidth, Raylib.MeasureText(l, TextSize));
        var (x, y, width, height) = Box(screenHeight, textWidth);
        Raylib.DrawRectangle(x, y, width, height, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], x + Pad, y + Pad + i * (TextSize + 4), TextSize, new Color(235, 240, 245, 255));
    }

    private const int TextSize = 18, Pad = 8;

    /// <summary>Share of the screen's height kept free under the box: the HUD's health panel is there.</summary>
    private const float BottomClearance = 0.13f;

    /// <summary>The box in raylib's screen pixels (top-left origin): its left edge at the screen's, its bottom above the health panel.</summary>
    internal (int X, int Y, int Width, int Height) Box(int screenHeight, int textWidth)
    {
        int height = lines.Length * (TextSize + 4) + Pad * 2;
        int bottom = screenHeight - (int)(screenHeight * BottomClearance);
        return (Pad, Math.Max(Pad, bottom - height), textWidth + Pad * 2, height);
    }
}
