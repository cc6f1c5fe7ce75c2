using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// A run of a merged mesh's triangles that face one way, within <see cref="Spread"/> of
/// <see cref="Normal"/>: when a viewer stands behind every one of them the whole run is back faces
/// and is left undrawn, so the rasteriser never transforms its vertices only to cull them.
/// A run with no normal holds the triangles that face too many ways and is always drawn.
/// </summary>
internal readonly record struct FacingRun(int IndexStart, int IndexCount, int VertexCount, Vector3 Normal, float PlaneOffset, float Spread, BoundingBox Bounds)
{
    public bool Mixed => Normal == Vector3.Zero;

    /// <summary>
    /// Whether a viewer at <paramref name="eye"/> may see the front of one of the triangles (the
    /// camera's pass draws front faces only). Conservative: a run in doubt is drawn.
    /// </summary>
    public bool FacesPoint(Vector3 eye)
    {
        if (Mixed) return true;
        // n·(eye − p) for the run's normal, plus the most the triangles' own normals can add to it.
        var farthest = Vector3.Max(Vector3.Abs(eye - Bounds.Min), Vector3.Abs(eye - Bounds.Max));
        return Vector3.Dot(Normal, eye) - PlaneOffset + Spread * farthest.Length() > 0f;
    }

    /// <summary>
    /// Whether one of the triangles may face away from light travelling along <paramref name="direction"/>
    /// (the shadow map takes only those faces). Conservative like <see cref="FacesPoint"/>.
    /// </summary>
    public bool FacesAwayFrom(Vector3 direction) => Mixed || Vector3.Dot(Normal, direction) + Spread > 0f;

    /// <summary>Triangles of fewer than this many facing one way are drawn with the mixed run: a run costs a draw call.</summary>
    public const int MinTriangles = 12;

    /// <summary>
    /// Reorders <paramref name="indices"/> (triangles wound so that cross(b − a, c − a) points out)
    /// into runs by the way their triangles face, and returns the runs in index order.
    /// </summary>
    public static FacingRun[] Sort(IReadOnlyList<Vector3> positions, List<int> indices)
    {
        int triangles = indices.Count / 3;
        var keys = new (int X, int Y, int Z)[triangles];
        var normals = new Vector3[triangles];
        var counts = new Dictionary<(int, int, int), int>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = positions[indices[t * 3]], b = positions[indices[t * 3 + 1]], c = positions[indices[t * 3 + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            float length = cross.Length();
            // Degenerate triangles go with the mixed run: they have no side to be seen from.
            var n = length > 1e-12f ? cross / length : Vector3.Zero;
            normals[t] = n;
            keys[t] = n == Vector3.Zero ? MixedKey : Quantise(n);
            counts[keys[t]] = counts.GetValueOrDefault(keys[t]) + 1;
        }
        for (int t = 0; t < triangles; t++)
            if (counts[keys[t]] < MinTriangles) keys[t] = MixedKey;

        // The mixed run first (its key is the lowest), then by key: stable within a run keeps the mesh's
        // own order for the vertex cache. Each key's rank above the triangle's number: one sort of numbers.
        var ranks = counts.Keys.Append(MixedKey).Distinct().Order().Select((key, rank) => (key, rank)).ToDictionary(p => p.key, p => (long)p.rank);
        var ranked = new long[triangles];
        for (int t = 0; t < triangles; t++) ranked[t] = ranks[keys[t]] << 32 | (uint)t;
        Array.Sort(ranked);
        var order = new int[triangles];
        for (int i = 0; i < triangles; i++) order[i] = (int)(ranked[i] & uint.MaxValue);

        var sorted = new int[indices.Count];
        var runs = new List<FacingRun>();
        int runStart = 0;
        for (int i = 0; i <= triangles; i++)
        {
            if (i < triangles)
            {
                int t = order[i];
                sorted[i * 3] = indices[t * 3];
                sorted[i * 3 + 1] = indices[t * 3 + 1];
                sorted[i * 3 + 2] = indices[t * 3 + 2];
                if (i == runStart || keys[t] == keys[order[runStart]]) continue;
            }
            if (i > runStart) runs.Add(MakeRun(positions, sorted, normals, order, keys[order[runStart]], runStart, i));
            runStart = i;
        }
        indices.Clear();
        indices.AddRange(sorted);
        return runs.ToArray();
    }

    /// <summary>The key of the mixed run, below every binned normal's.</summary>
    private static readonly (int, int, int) MixedKey = (int.MinValue, 0, 0);

    /// <summary>Normals are binned on a grid of this many steps per unit: triangles of a run differ by at most about 1.5°.</summary>
    private const float Steps = 64f;

    private static (int, int, int) Quantise(Vector3 n) =>
        ((int)MathF.Round(n.X * Steps), (int)MathF.Round(n.Y * Steps), (int)MathF.Round(n.Z * Steps));


    private static FacingRun MakeRun(IReadOnlyList<Vector3> positions, int[] sorted, Vector3[] normals, int[] order, (int, int, int) key, int first, int end)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var used = new HashSet<int>();
        for (int k = first * 3; k < end * 3; k++)
        {
            min = Vector3.Min(min, positions[sorted[k]]);
            max = Vector3.Max(max, positions[sorted[k]]);
            used.Add(sorted[k]);
        }
        var bounds = new BoundingBox(min, max);
        if (key == MixedKey) return new FacingRun(first * 3, (end - first) * 3, used.Count, Vector3.Zero, 0f, 0f, bounds);

        var sum = Vector3.Zero;
        for (int i = first; i < end; i++) sum += normals[order[i]];
        var normal = Vector3.Normalize(sum);
        float spread = 0f, offset = float.MaxValue;
        for (int i = first; i < end; i++) spread = MathF.Max(spread, Vector3.Distance(normals[order[i]], normal));
        for (int k = first * 3; k < end * 3; k++) offset = MathF.Min(offset, Vector3.Dot(normal, positions[sorted[k]]));
        // A little slack for rounding: a run is left out only when it is clearly behind.
        return new FacingRun(first * 3, (end - first) * 3, used.Count, normal, offset, spread + 1e-4f, bounds);
    }
}
