namespace Overrun.Desktop.Rendering;

/// <summary>A rectangle of a texture's texels, in the texture's own rows (row 0 at the bottom), end exclusive.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public bool Overlaps(TexelRect other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    public TexelRect Union(TexelRect other) => new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    /// <summary>Adds <paramref name="rect"/> to <paramref name="rects"/>, merged with every rectangle it comes to overlap, so none of them overlap.</summary>
    public static void AddMerged(List<TexelRect> rects, TexelRect rect)
    {
        if (rect.IsEmpty) return;
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            if (!rects[i].Overlaps(rect)) continue;
            rect = rect.Union(rects[i]);
            rects.RemoveAt(i);
            // The grown rectangle may now reach ones already passed.
            i = rects.Count;
        }
        rects.Add(rect);
    }
}
