using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// The baked walkable area: a grid of square cells in the horizontal plane, each with the height
/// of the ground an agent stands on there, a walkable flag, links to its eight neighbours (a link
/// exists when both cells are walkable and their heights differ by at most a step; a diagonal link
/// also needs both cells beside it) and a region number shared by all cells linked to each other.
/// Cell (x, z) covers [Origin.X + x·CellSize, +CellSize) × [Origin.Y + z·CellSize, +CellSize).
/// </summary>
public sealed class NavArea
{
    /// <summary>Cell offsets of the eight link directions: +x, −x, +z, −z, then the diagonals.</summary>
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, 1, -1, -1 };

    internal readonly float[] Heights;
    internal readonly byte[] Links;
    internal readonly int[] Regions;
    internal readonly (int MinX, int MinZ, int MaxX, int MaxZ)[] RegionBounds;

    internal NavArea(Vector2 origin, float cellSize, int width, int depth, float[] heights, byte[] links, int[] regions, int regionCount, NavBakeInput settings)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Heights = heights;
        Links = links;
        Regions = regions;
        RegionCount = regionCount;
        RegionBounds = new (int, int, int, int)[regionCount];
        Array.Fill(RegionBounds, (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue));
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int r = regions[x + z * width];
                if (r < 0) continue;
                var b = RegionBounds[r];
                RegionBounds[r] = (Math.Min(b.MinX, x), Math.Min(b.MinZ, z), Math.Max(b.MaxX, x), Math.Max(b.MaxZ, z));
            }
        AgentRadius = settings.AgentRadius;
        AgentHeight = settings.AgentHeight;
        MaxStepHeight = settings.MaxStepHeight;
    }

    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Number of cells along x.</summary>
    public int Width { get; }

    /// <summary>Number of cells along z.</summary>
    public int Depth { get; }

    public int CellCount => Width * Depth;

    /// <summary>Number of separate walkable regions; cells of different regions have no path between them.</summary>
    public int RegionCount { get; }

    public float AgentRadius { get; }

    public float AgentHeight { get; }

    public float MaxStepHeight { get; }

    public int WalkableCellCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Regions.Length; i++) if (Regions[i] >= 0) n++;
            return n;
        }
    }

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && Regions[x + z * Width] >= 0;

    /// <summary>Region of the cell, or −1 where the cell is not walkable or outside the grid.</summary>
    public int RegionOfCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? Regions[x + z * Width] : -1;

    /// <summary>Ground height of the cell; NaN where no ground was found.</summary>
    public float HeightOfCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? Heights[x + z * Width] : float.NaN;

    /// <summary>Centre of the cell on its ground.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, HeightOfCell(x, z), Origin.Y + (z + 0.5f) * CellSize);

    internal Vector3 CellCenter(int cell) => CellCenter(cell % Width, cell / Width);

    /// <summary>The cell under a world point (may lie outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Y) / CellSize));

    /// <summary>Region under a world point, or −1 off the area.</summary>
    public int RegionAt(Vector3 point)
    {
        var (x, z) = CellOf(point);
        return RegionOfCell(x, z);
    }

    internal bool HasLink(int cell, int dir) => (Links[cell] & (1 << dir)) != 0;

    /// <summary>
    /// Ground height under a point, blended between neighbouring cells so that an agent glides up a
    /// ramp instead of climbing cell by cell; <paramref name="fallback"/> where there is no ground.
    /// </summary>
    public float HeightAt(Vector3 point, float fallback)
    {
        float gx = (point.X - Origin.X) / CellSize - 0.5f, gz = (point.Z - Origin.Y) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(gx), z0 = (int)MathF.Floor(gz);
        float tx = gx - x0, tz = gz - z0;
        var (cx, cz) = CellOf(point);
        float own = HeightOfCell(cx, cz);
        if (float.IsNaN(own)) return fallback;
        float sum = 0, weights = 0;
        for (int k = 0; k < 4; k++)
        {
            int x = x0 + (k & 1), z = z0 + (k >> 1);
            float h = HeightOfCell(x, z);
            if (float.IsNaN(h) || MathF.Abs(h - own) > MaxStepHeight || !IsWalkableCell(x, z) && (x != cx || z != cz)) continue;
            float w = ((k & 1) == 0 ? 1 - tx : tx) * ((k >> 1) == 0 ? 1 - tz : tz);
            sum += w * h;
            weights += w;
        }
        return weights > 1e-6f ? sum / weights : own;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="point"/> in the horizontal plane within
    /// <paramref name="maxDistance"/>, limited to <paramref name="region"/> unless it is −1; −1 if none.
    /// Searches rings of cells outward, so the cost grows with the distance searched.
    /// </summary>
    public int NearestCell(Vector3 point, float maxDistance, int region)
    {
        if (region >= RegionCount) return -1;
        float gx = (point.X - Origin.X) / CellSize, gz = (point.Z - Origin.Y) / CellSize;
        // Rings around the cell of the searched rectangle (the grid, or the region's bounds) nearest the point.
        int minX = 0, minZ = 0, maxX = Width - 1, maxZ = Depth - 1;
        if (region >= 0) (minX, minZ, maxX, maxZ) = RegionBounds[region];
        int cx = Math.Clamp((int)MathF.Floor(gx), minX, maxX), cz = Math.Clamp((int)MathF.Floor(gz), minZ, maxZ);
        float ox = cx + 0.5f - gx, oz = cz + 0.5f - gz;
        float offsetSq = ox * ox + oz * oz;
        int maxRing = (int)MathF.Min(Math.Max(maxX - minX, maxZ - minZ) + 1, MathF.Ceiling(maxDistance / CellSize) + 1);
        int best = -1;
        float bestSq = maxDistance / CellSize;
        bestSq *= bestSq;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // The point lies outside the rectangle beyond its nearest cell, so a cell of this ring is
            // at least about √(offset² + ring²) away, less a cell for the cell's own size.
            float nearest = MathF.Max(0, MathF.Sqrt(offsetSq + ring * ring) - 1.5f);
            if (nearest * nearest > bestSq) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < minZ || z > maxZ) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if (x >= minX && x <= maxX)
                    {
                        int cell = x + z * Width;
                        int r = Regions[cell];
                        if (r >= 0 && (region < 0 || r == region))
                        {
                            float ex = x + 0.5f - gx, ez = z + 0.5f - gz;
                            float sq = ex * ex + ez * ez;
                            if (sq < bestSq) { bestSq = sq; best = cell; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Walks the segment from <paramref name="from"/> to <paramref name="to"/> cell by cell over
    /// links. True when every cell it crosses is linked to the next; otherwise false, with
    /// <paramref name="lastClear"/> the point just before the first missing link.
    /// </summary>
    public bool LineClear(Vector3 from, Vector3 to, out Vector3 lastClear)
    {
        lastClear = from;
        float gx0 = (from.X - Origin.X) / CellSize, gz0 = (from.Z - Origin.Y) / CellSize;
        float gx1 = (to.X - Origin.X) / CellSize, gz1 = (to.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int ex = (int)MathF.Floor(gx1), ez = (int)MathF.Floor(gz1);
        if (!IsWalkableCell(x, z)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (x + 1 - gx0) / dx : dx < 0 ? (gx0 - x) / -dx : float.PositiveInfinity;
        float tMaxZ = dz > 0 ? (z + 1 - gz0) / dz : dz < 0 ? (gz0 - z) / -dz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        int dirX = sx > 0 ? 0 : 1, dirZ = sz > 0 ? 2 : 3;
        int dirDiag = sx > 0 ? (sz > 0 ? 4 : 6) : (sz > 0 ? 5 : 7);
        for (int i = 0; i < steps && (x != ex || z != ez); i++)
        {
            int cell = x + z * Width;
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be open, which the diagonal link implies.
                if (!HasLink(cell, dirDiag)) { t = tMaxX; SetLast(from, to, t, out lastClear); return false; }
                t = tMaxX;
                x += sx; z += sz; i++;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (!HasLink(cell, dirX)) { SetLast(from, to, t, out lastClear); return false; }
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                if (!HasLink(cell, dirZ)) { SetLast(from, to, t, out lastClear); return false; }
                z += sz;
                tMaxZ += tDeltaZ;
            }
        }
        lastClear = to;
        return true;
    }

    private void SetLast(Vector3 from, Vector3 to, float t, out Vector3 lastClear)
    {
        var delta = to - from;
        float length = new Vector2(delta.X, delta.Z).Length();
        float back = length > 0 ? 0.01f / length : 0;
        lastClear = from + delta * MathF.Max(0, t - back);
    }
}
