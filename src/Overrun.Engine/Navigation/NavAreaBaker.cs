/*
 * Turns a list of static solids into a grid of walkable cells in six passes, with flat per-cell
 * arrays handed from one pass to the next. Bake sizes the grid, gathers the solid spans under each
 * cell centre, picks a ground height, blocks cells near obstacles and ledges, then derives links
 * and finally regions. The order matters, because blocking needs the heights, links need the final
 * blocked flags and the flood fill needs the links. VerticalSpan supplies the spans for the ground
 * pass and is used again by Reaches for tilted boxes. Nothing is kept between calls; the finished
 * arrays go to the NavArea that is returned.
 */
using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavArea"/> from solids. Per cell: the vertical stretches of solid under the
/// cell's centre are merged, and the ground is the top of the lowest stretch that is flat enough
/// and has the agent's height of free space above it. A cell is then blocked when any solid, widened
/// horizontally by the agent radius, reaches into the space from a step above that ground up to the
/// agent's height. One ground per cell: a bridge over a street counts as solid above the street.
/// </summary>
public static class NavAreaBaker
{
    /// <summary>
    /// Largest vertical gap across which two spans still count as one stretch: a slab ending at
    /// 1.000 and a box starting at 1.008 are merged.
    /// </summary>
    private const float MergeGap = 0.01f;

    /// <summary>The grid never reaches beyond ±100 km in x or z.</summary>
    private const float WorldLimit = 100_000f;

    /// <summary>
    /// The stretch one solid fills on the vertical line through one cell's centre. A cell has as
    /// many of these as there are solids over or under it.
    /// </summary>
    private struct Span
    {
        public int Cell;
        public float Bottom, Top;
        public bool FlatTop;
    }

    public static NavArea Bake(NavBakeInput input)
    {
        // The lower limit keeps a zero or negative size from reaching the divisions below; NaN or
        // infinity falls back to 0.25.
        float cs = float.IsFinite(input.CellSize) ? MathF.Max(0.02f, input.CellSize) : 0.25f;
        float radius = MathF.Max(0, input.AgentRadius);
        // Slope is compared through the upward part of the surface normal: 45° gives cos 45° =
        // 0.7071. The small allowance lets a ramp built exactly at the limit pass despite
        // rounding.
        float minNormalY = MathF.Cos(Math.Clamp(input.MaxSlopeDegrees, 0, 90) * MathF.PI / 180f) - 1e-4f;
        var shapes = new List<NavShape>(input.Shapes.Count);
        // A shape with a NaN or infinite number is left out, since it would spoil the bounds and
        // the cell ranges worked out from them.
        foreach (var s in input.Shapes)
            if (Finite(s.Center) && Finite(s.HalfExtents) && float.IsFinite(s.Radius) && float.IsFinite(s.Rotation.LengthSquared()))
                shapes.Add(s);

        Vector2 min, max;
        // Both corners must be set for them to count; with only one, the area comes from the
        // shapes. The corners may be given in either order.
        if (input.BoundsMin is { } bmin && input.BoundsMax is { } bmax) { min = Vector2.Min(bmin, bmax); max = Vector2.Max(bmin, bmax); }
        else
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var s in shapes)
            {
                var (lo, hi) = s.Bounds();
                min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
                max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
            }
            if (shapes.Count == 0) { min = Vector2.Zero; max = new Vector2(cs); }
        }
        min = Vector2.Clamp(min, new Vector2(-WorldLimit), new Vector2(WorldLimit));
        max = Vector2.Clamp(max, min, new Vector2(WorldLimit));
        // One sum tests all four numbers, because a NaN in any of them carries through. The grid
        // then shrinks to a single cell at the origin.
        if (!float.IsFinite(min.X + min.Y + max.X + max.Y)) (min, max) = (Vector2.Zero, new Vector2(cs));
        // A huge level (or a huge ground plane) gets coarser cells rather than gigabytes of grid.
        while ((double)MathF.Ceiling((max.X - min.X) / cs) * MathF.Ceiling((max.Y - min.Y) / cs) > Math.Max(1, input.MaxCells)) cs *= 2;
        // Rounds up, so the last cell may stick out past max: 10.1 m at 0.25 m gives 41 cells. An
        // area with no extent still gets one cell.
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        // The per-cell arrays below hold cell (x, z) at index x + z * width, the same layout
        // NavArea reads.
        int count = width * depth;

        // 1. Solid stretches under every cell centre.
        var spans = new List<Span>();
        foreach (var s in shapes)
        {
            var (lo, hi) = s.Bounds();
            CellRange(lo.X, hi.X, min.X, cs, width, out int x0, out int x1);
            CellRange(lo.Z, hi.Z, min.Y, cs, depth, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = min.X + (x + 0.5f) * cs, pz = min.Y + (z + 0.5f) * cs;
                    if (VerticalSpan(s, px, pz, out float bottom, out float top, out float normalY))
                        spans.Add(new Span { Cell = x + z * width, Bottom = bottom, Top = top, FlatTop = normalY >= minNormalY });
                }
        }
        // Counting sort that groups spans by cell: those of cell c end up in sorted from start[c]
        // up to, not including, start[c + 1]. With 2, 0 and 1 spans in three cells, start becomes
        // 0, 2, 2, 3, and the middle cell's slice is empty.
        var start = new int[count + 1];
        foreach (var sp in spans) start[sp.Cell + 1]++;
        for (int i = 0; i < count; i++) start[i + 1] += start[i];
        var sorted = new Span[spans.Count];
        // A copy serves as the write positions, because start must keep the slice limits for the
        // ground pass.
        var fill = (int[])start.Clone();
        foreach (var sp in spans) sorted[fill[sp.Cell]++] = sp;

        // 2. Ground per cell: the lowest flat top with free space above.
        var heights = new float[count];
        for (int c = 0; c < count; c++)
        {
            // NaN means no ground, and it stays when no stretch in the cell qualifies.
            heights[c] = float.NaN;
            int a = start[c], b = start[c + 1];
            if (a == b) continue;
            // Ordering by bottom lets one upward walk merge overlapping spans and meet the lowest
            // ground first.
            Array.Sort(sorted, a, b - a, SpanByBottom.Instance);
            float top = sorted[a].Top;
            bool flat = sorted[a].FlatTop;
            // Runs one turn past the last span, so the topmost stretch is also tested, against
            // open sky. With a floor at 0, a slab from 1.5 to 1.7 and an agent 1.8 tall, the floor
            // fails with 1.5 m of room and the ground becomes 1.7, if that top is flat enough.
            for (int i = a + 1; i <= b; i++)
            {
                if (i < b && sorted[i].Bottom <= top + MergeGap)
                {
                    // The slope flag must follow whichever solid forms the top of the merged
                    // stretch, as that is the surface stood on.
                    if (sorted[i].Top > top) { top = sorted[i].Top; flat = sorted[i].FlatTop; }
                    continue;
                }
                float nextBottom = i < b ? sorted[i].Bottom : float.PositiveInfinity;
                if (flat && nextBottom - top >= input.AgentHeight) { heights[c] = top; break; }
                if (i < b) { top = sorted[i].Top; flat = sorted[i].FlatTop; }
            }
        }

        // 3. Obstacles widened by the agent radius block the agent's space above the ground.
        var blocked = new bool[count];
        foreach (var s in shapes)
        {
            var (lo, hi) = s.Bounds();
            CellRange(lo.X - radius, hi.X + radius, min.X, cs, width, out int x0, out int x1);
            CellRange(lo.Z - radius, hi.Z + radius, min.Y, cs, depth, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = x + z * width;
                    float h = heights[c];
                    if (blocked[c] || float.IsNaN(h)) continue;
                    float px = min.X + (x + 0.5f) * cs, pz = min.Y + (z + 0.5f) * cs;
                    // Starting a step above the ground keeps the ground itself and low kerbs from
                    // blocking. With the default sizes and ground at 0 the tested space is 0.4 to
                    // 1.8, so a 0.3 kerb is stepped over and a 0.7 crate blocks.
                    if (Reaches(s, px, pz, radius, h + input.MaxStepHeight, h + input.AgentHeight)) blocked[c] = true;
                }
        }

        // 4. Ledges: ground that drops away (to lower ground, to nothing, or at the edge of the
        //    grid) keeps the agent's centre a radius back from the edge, as walls do.
        Erode(heights, blocked, width, depth, cs, radius, input.MaxStepHeight);

        // 5. Links between walkable neighbours within a step of each other.
        var links = new byte[count];
        // Straight links are finished for the whole grid first, because the diagonal pass reads
        // those of neighbouring cells.
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                if (blocked[c] || float.IsNaN(heights[c])) continue;
                int bits = 0;
                for (int d = 0; d < 4; d++)
                    if (Linkable(x + NavArea.DirX[d], z + NavArea.DirZ[d])) bits |= 1 << d;
                links[c] = (byte)bits;

                bool Linkable(int nx, int nz)
                {
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) return false;
                    int n = nx + nz * width;
                    // The test gives the same answer from either cell, so straight links run both
                    // ways.
                    return !blocked[n] && !float.IsNaN(heights[n]) && MathF.Abs(heights[n] - heights[c]) <= input.MaxStepHeight;
                }
            }
        // Adds bits 4 to 7 in place; it reads only bits 0 to 3 of other cells, so the scan order
        // does not affect the result.
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                int bits = links[c];
                for (int d = 4; d < 8; d++)
                {
                    int dx = NavArea.DirX[d], dz = NavArea.DirZ[d];
                    int ox = dx > 0 ? 0 : 1, oz = dz > 0 ? 2 : 3; // the straight links toward the diagonal
                    // A set straight link proves that the neighbour is inside the grid, which is
                    // why the indexes below need no range check.
                    if ((bits & (1 << ox)) == 0 || (bits & (1 << oz)) == 0) continue;
                    int side1 = c + dx, side2 = c + dz * width, diag = c + dx + dz * width;
                    // Both ways round the corner must reach the diagonal cell, which also proves
                    // that cell walkable.
                    if ((links[side1] & (1 << oz)) == 0 || (links[side2] & (1 << ox)) == 0) continue;
                    // Two allowed steps can add up to too much: 0.3 and 0.3 make 0.6 across the
                    // diagonal, over a 0.4 limit.
                    if (MathF.Abs(heights[diag] - heights[c]) > input.MaxStepHeight) continue;
                    bits |= 1 << d;
                }
                links[c] = (byte)bits;
            }

        // 6. Regions: flood fill over links.
        var regions = new int[count];
        // During the fill, −2 marks a walkable cell not yet reached and −1 one that is not
        // walkable; only numbers from 0 up are regions.
        Array.Fill(regions, -2);
        for (int c = 0; c < count; c++)
            if (blocked[c] || float.IsNaN(heights[c])) regions[c] = -1;
        int regionCount = 0;
        var stack = new Stack<int>();
        for (int c = 0; c < count; c++)
        {
            if (regions[c] != -2) continue;
            // Numbers run from 0 without gaps, as NavArea uses them to index its region bounds.
            int region = regionCount++;
            regions[c] = region;
            stack.Push(c);
            while (stack.Count > 0)
            {
                int cell = stack.Pop();
                int bits = links[cell];
                // Straight links are enough, since a diagonal link exists only where straight
                // links lead to the same cell.
                for (int d = 0; d < 4; d++)
                {
                    if ((bits & (1 << d)) == 0) continue;
                    int n = cell + NavArea.DirX[d] + NavArea.DirZ[d] * width;
                    if (regions[n] != -2) continue;
                    // Marked when pushed rather than when popped, so a cell enters the stack only
                    // once.
                    regions[n] = region;
                    stack.Push(n);
                }
            }
        }

        // Passes cs rather than the requested cell size, as it may have been raised or doubled.
        // NavArea keeps these arrays without copying them.
        return new NavArea(min, cs, width, depth, heights, links, regions, regionCount, input);
    }

    /// <summary>
    /// Blocks walkable cells too close to a drop. With radius 0.4 and 0.25 m cells, r is 1.6 cells;
    /// centres inward from the edge lie at 0.5, 1.5 and 2.5, so two rows are lost.
    /// </summary>
    private static void Erode(float[] heights, bool[] blocked, int width, int depth, float cs, float radius, float step)
    {
        // Collected apart from blocked, because cells marked there are skipped as ledge sources
        // and the result would then depend on scan order.
        var eroded = new bool[heights.Length];
        int reach = (int)MathF.Ceiling(radius / cs) + 1;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                if (blocked[c] || float.IsNaN(heights[c])) continue;
                for (int d = 0; d < 4; d++)
                {
                    int nx = x + NavArea.DirX[d], nz = z + NavArea.DirZ[d];
                    bool ledge = nx < 0 || nz < 0 || nx >= width || nz >= depth;
                    if (!ledge)
                    {
                        float hn = heights[nx + nz * width];
                        // Only the upper side of a drop is a ledge; a neighbour that is higher
                        // does not count here.
                        ledge = float.IsNaN(hn) || hn < heights[c] - step;
                    }
                    if (!ledge) continue;
                    // Every cell whose centre lies within the radius of the middle of the edge.
                    float ex = x + 0.5f + NavArea.DirX[d] * 0.5f, ez = z + 0.5f + NavArea.DirZ[d] * 0.5f;
                    float r = radius / cs;
                    for (int sz = Math.Max(0, z - reach); sz <= Math.Min(depth - 1, z + reach); sz++)
                        for (int sx = Math.Max(0, x - reach); sx <= Math.Min(width - 1, x + reach); sx++)
                        {
                            float dx = sx + 0.5f - ex, dz = sz + 0.5f - ez;
                            // The height test confines the erosion to the ledge's own level, so
                            // cells at the foot of the drop stay open. Cells with NaN height fail
                            // it too.
                            if (dx * dx + dz * dz < r * r && MathF.Abs(heights[sx + sz * width] - heights[c]) <= step) eroded[sx + sz * width] = true;
                        }
                    // The edge cell goes even when the radius is under half a cell and the
                    // distance test misses its centre.
                    eroded[c] = true;
                }
            }
        for (int i = 0; i < blocked.Length; i++) blocked[i] |= eroded[i];
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Gives the cells whose centres may lie between lo and hi, rounded outward, so callers still
    /// test each one. From 1 to 2 at 0.25 m it yields 3 to 8, though only 4 to 7 have centres
    /// inside. A range off the grid leaves first above last, and the callers' loops do not run.
    /// </summary>
    private static void CellRange(float lo, float hi, float origin, float cs, int n, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((lo - origin) / cs - 0.5f));
        last = Math.Min(n - 1, (int)MathF.Ceiling((hi - origin) / cs - 0.5f));
    }

    /// <summary>Where the vertical line through (x, z) runs inside the shape, and how steep the shape's surface is where the line leaves it at the top.</summary>
    internal static bool VerticalSpan(in NavShape s, float x, float z, out float bottom, out float top, out float topNormalY)
    {
        bottom = top = topNormalY = 0;
        switch (s.Kind)
        {
            case NavShapeKind.Cylinder:
                {
                    float dx = x - s.Center.X, dz = z - s.Center.Z;
                    if (dx * dx + dz * dz > s.Radius * s.Radius) return false;
                    bottom = s.Center.Y - s.HalfExtents.Y;
                    top = s.Center.Y + s.HalfExtents.Y;
                    topNormalY = 1;
                    return true;
                }
            case NavShapeKind.Sphere:
                {
                    float dx = x - s.Center.X, dz = z - s.Center.Z;
                    float sq = s.Radius * s.Radius - (dx * dx + dz * dz);
                    if (sq < 0) return false;
                    float half = MathF.Sqrt(sq);
                    bottom = s.Center.Y - half;
                    top = s.Center.Y + half;
                    topNormalY = s.Radius > 0 ? half / s.Radius : 1;
                    return true;
                }
            default:
                {
                    var inverse = Quaternion.Conjugate(s.Rotation);
                    // The line is moved into the box's own axes, starting at the centre's height,
                    // so each t below is directly a height above the centre. The conjugate undoes
                    // the rotation only for a unit quaternion.
                    var a = Vector3.Transform(new Vector3(x, s.Center.Y, z) - s.Center, inverse);
                    var d = Vector3.Transform(Vector3.UnitY, inverse);
                    float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity, exitNormal = 1;
                    for (int i = 0; i < 3; i++)
                    {
                        float ai = a[i], di = d[i], hi = s.HalfExtents[i];
                        // The line runs parallel to this pair of faces: it is outside them at
                        // every height, or they set no limit.
                        if (MathF.Abs(di) < 1e-7f)
                        {
                            if (MathF.Abs(ai) > hi) return false;
                            continue;
                        }
                        float t1 = (-hi - ai) / di, t2 = (hi - ai) / di;
                        if (t1 > t2) (t1, t2) = (t2, t1);
                        if (t1 > tMin) tMin = t1;
                        // The line leaves through the face with the smallest exit, and the upward
                        // part of that face's normal is |di|: 0.866 for a box tilted by 30°.
                        if (t2 < tMax) { tMax = t2; exitNormal = MathF.Abs(di); }
                    }
                    if (tMin > tMax) return false;
                    bottom = s.Center.Y + tMin;
                    top = s.Center.Y + tMax;
                    topNormalY = exitNormal;
                    return true;
                }
        }
    }

    /// <summary>Whether the shape, widened horizontally by <paramref name="radius"/>, reaches the vertical segment at (x, z) from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    internal static bool Reaches(in NavShape s, float x, float z, float radius, float y0, float y1)
    {
        switch (s.Kind)
        {
            case NavShapeKind.Cylinder:
                {
                    float dx = x - s.Center.X, dz = z - s.Center.Z, r = s.Radius + radius;
                    if (dx * dx + dz * dz > r * r) return false;
                    // Strict comparisons here and in the other cases mean that a solid merely
                    // touching either end of the segment does not reach it.
                    return s.Center.Y - s.HalfExtents.Y < y1 && s.Center.Y + s.HalfExtents.Y > y0;
                }
            case NavShapeKind.Sphere:
                {
                    float dx = x - s.Center.X, dz = z - s.Center.Z;
                    // Widening is done by moving the line closer: at 0.7 m from a sphere of radius
                    // 0.5, an agent radius of 0.4 leaves 0.3, where the sphere reaches 0.4 up and
                    // down.
                    float horizontal = MathF.Max(0, MathF.Sqrt(dx * dx + dz * dz) - radius);
                    float sq = s.Radius * s.Radius - horizontal * horizontal;
                    if (sq < 0) return false;
                    float half = MathF.Sqrt(sq);
                    return s.Center.Y - half < y1 && s.Center.Y + half > y0;
                }
            default:
                {
                    var inverse = Quaternion.Conjugate(s.Rotation);
                    var d = Vector3.Transform(Vector3.UnitY, inverse);
                    int up = -1;
                    // Finds which of the box's own axes is vertical, to within about 0.8°; it need
                    // not be y, as a box may lie on its side.
                    for (int i = 0; i < 3; i++) if (MathF.Abs(d[i]) > 0.9999f) up = i;
                    if (up >= 0)
                    {
                        // Upright box (turned about the vertical only): exact rectangle distance and height overlap.
                        if (!(s.Center.Y - s.HalfExtents[up] < y1 && s.Center.Y + s.HalfExtents[up] > y0)) return false;
                        var a = Vector3.Transform(new Vector3(x, s.Center.Y, z) - s.Center, inverse);
                        float sq = 0;
                        for (int i = 0; i < 3; i++)
                        {
                            if (i == up) continue;
                            float e = MathF.Max(0, MathF.Abs(a[i]) - s.HalfExtents[i]);
                            sq += e * e;
                        }
                        // Distance to the rectangle rounds the widened corners: 0.3 past both
                        // sides gives 0.18, more than 0.16 for radius 0.4, so the corner does not
                        // reach.
                        return sq <= radius * radius;
                    }
                    // Tilted box (ramp, leaning log): probe lines on a ring of the agent radius.
                    for (int k = 0; k < 9; k++)
                    {
                        float px = x, pz = z;
                        // Probe 0 is the line through the point itself; 1 to 8 circle it in steps
                        // of 45°.
                        if (k > 0)
                        {
                            float angle = (k - 1) * (MathF.PI / 4);
                            px += MathF.Cos(angle) * radius;
                            pz += MathF.Sin(angle) * radius;
                        }
                        if (VerticalSpan(s, px, pz, out float bottom, out float top, out _) && bottom < y1 && top > y0) return true;
                    }
                    return false;
                }
        }
    }

    /// <summary>
    /// Compares bottoms only, and Array.Sort is not stable, so spans with equal bottoms come in no
    /// fixed order.
    /// </summary>
    private sealed class SpanByBottom : IComparer<Span>
    {
        public static readonly SpanByBottom Instance = new();
        public int Compare(Span a, Span b) => a.Bottom.CompareTo(b.Bottom);
    }
}
