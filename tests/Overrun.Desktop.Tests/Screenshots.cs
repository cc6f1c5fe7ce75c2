/*
 * Counts the pixels whose red, green or blue differs between two image files; alpha is ignored,
 * and any difference counts, however small.
 */
using Raylib_cs;

namespace Overrun.Desktop.Tests;

/// <summary>Comparing the pictures games saved with --screenshot.</summary>
internal static class Screenshots
{
    /// <summary>How many pixels of two same-sized PNGs differ in colour.</summary>
    public static int DifferentPixels(string a, string b)
    {
        var left = Raylib.LoadImage(a);
        var right = Raylib.LoadImage(b);
        try
        {
            // The loops take their bounds from the left image alone, so the sizes must match
            // first. A mismatch throws, and the finally block still unloads both.
            Assert.Equal((left.Width, left.Height), (right.Width, right.Height));
            int different = 0;
            for (int y = 0; y < left.Height; y++)
                for (int x = 0; x < left.Width; x++)
                {
                    var p = Raylib.GetImageColor(left, x, y);
                    var q = Raylib.GetImageColor(right, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B) different++;
                }
            return different;
        }
        finally
        {
            Raylib.UnloadImage(left);
            Raylib.UnloadImage(right);
        }
    }
}
