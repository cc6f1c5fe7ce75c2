/*
 * Averages frame times between refreshes and draws the result as a small text panel. Update
 * belongs in every frame, as it does the counting; Draw only shows the lines Update last built.
 */
using Raylib_cs;

namespace Overrun.Desktop;

/// <summary>Frame figures in the top-left corner (toggled with F3); the text is refreshed four times a second.</summary>
internal sealed class PerformanceOverlay
{
    private string[] lines = ["", "", "", ""];
    /// <summary>
    /// Starts above the 0.25 limit, so the first visible update fills the empty lines at once.
    /// </summary>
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
        // 15 frames in 0.25 s average 0.0167 s, shown as 60 fps. The other figures are those of
        // the refreshing frame alone, not averages.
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

    public void Draw()
    {
        if (!Visible) return;
        const int size = 20, pad = 8;
        int width = 0;
        foreach (var l in lines) width = Math.Max(width, Raylib.MeasureText(l, size));
        // Four lines of 24 pixels plus 16 of padding make a panel 112 pixels high.
        Raylib.DrawRectangle(pad, pad, width + pad * 2, lines.Length * (size + 4) + pad * 2, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], pad * 2, pad * 2 + i * (size + 4), size, new Color(235, 240, 245, 255));
    }
}
