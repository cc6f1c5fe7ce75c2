using System.Numerics;
using Overrun.Engine.Rendering;
using EngineColor = Overrun.Engine.Rendering.Color;
using EngineMesh = Overrun.Engine.Rendering.Mesh;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// The lit moving renderers of a frame (characters, crates, pickups) moved into world space on the
/// CPU and drawn from a few shared buffers: one draw for the camera and one for the shadow map per
/// buffer, whatever the number of meshes, parts, colours and versions. A software rasteriser
/// pays per draw and per vertex attribute an instanced draw would fetch; here a vertex costs what
/// one of the merged town's does.
/// </summary>
internal sealed class MovingBatch : IDisposable
{
    private readonly List<MovingPage> pages = new();
    private int used;

    /// <summary>Vertex ranges of each sub-mesh (its triangles use only the vertices between them), found once per mesh.</summary>
    private readonly Dictionary<EngineMesh, (int Version, (int First, int End)[] Parts)> ranges = new(ReferenceEqualityComparer.Instance);

    private const int MaxTinted = 4096;

    /// <summary>The packed colours of a sub-mesh in a tint, which do not change as the renderer moves.</summary>
    private readonly Dictionary<(EngineMesh Mesh, int Part, EngineColor Tint), (int Version, uint[] Colors)> tinted = new();

    public int Pages => used;

    /// <summary>Vertices added for the camera this frame.</summary>
    public int ViewVertices { get; private set; }

    /// <summary>Vertices added for the shadow map this frame.</summary>
    public int CasterVertices { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < used; i++) pages[i].Clear();
        used = 0;
        ViewVertices = CasterVertices = 0;
    }

    /// <summary>Adds sub-mesh <paramref name="part"/> of <paramref name="mesh"/> at <paramref name="world"/>, to the camera's triangles, the casters' or both.</summary>
    public void Add(EngineMesh mesh, int part, in Matrix4x4 world, EngineColor tint, bool inView, bool casts)
    {
        var sub = mesh.SubMeshes[part];
        if (sub.IndexCount == 0 || !inView && !casts) return;
        var (first, end) = RangesOf(mesh)[part];
        int count = end - first;
        var page = PageFor(count, inView ? sub.IndexCount : 0, casts ? sub.IndexCount : 0);
        if (page is null) return;

        int start = page.VertexCount;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        // The shadow map reads positions only: a copy drawn there alone leaves its normals as they were.
        for (int v = 0; v < count; v++) page.Positions[start + v] = Vector3.Transform(positions[first + v], world);
        if (inView)
            for (int v = 0; v < count; v++)
            {
                var n = Vector3.TransformNormal(normals[first + v], normalMatrix);
                float length = n.Length();
                page.Normals[start + v] = length > 0f ? n / length : Vector3.UnitY;
            }
        TintedColors(mesh, part, first, count, tint).CopyTo(page.Colors.AsSpan(start));
        page.VertexCount += count;
        if (inView) ViewVertices += count;
        if (casts) CasterVertices += count;

        // Renumbered into the page, with two corners swapped for the library's mirrored axes.
        int offset = start - first;
        var indices = mesh.Indices;
        if (inView) Append(ref page.ViewIndices, ref page.ViewIndexCount, indices, sub, offset);
        if (casts) Append(ref page.CasterIndices, ref page.CasterIndexCount, indices, sub, offset);
    }

    public void Upload()
    {
        for (int i = 0; i < used; i++) pages[i].Upload();
    }

    public MovingPage Page(int index) => pages[index];

    /// <summary>Forgets the meshes of a scene that is gone.</summary>
    public void ForgetMeshes()
    {
        ranges.Clear();
        tinted.Clear();
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }

    private MovingPage? PageFor(int vertices, int viewIndices, int casterIndices)
    {
        if (vertices > MovingPage.MaxVertices) return null;
        if (used > 0 && pages[used - 1].VertexCount + vertices <= MovingPage.MaxVertices) return Grown(pages[used - 1], viewIndices, casterIndices);
        if (used == pages.Count) pages.Add(new MovingPage());
        return Grown(pages[used++], viewIndices, casterIndices);
    }

    private static MovingPage Grown(MovingPage page, int viewIndices, int casterIndices)
    {
        if (page.ViewIndexCount + viewIndices > page.ViewIndices.Length) Array.Resize(ref page.ViewIndices, Math.Max(page.ViewIndices.Length * 2, page.ViewIndexCount + viewIndices));
        if (page.CasterIndexCount + casterIndices > page.CasterIndices.Length) Array.Resize(ref page.CasterIndices, Math.Max(page.CasterIndices.Length * 2, page.CasterIndexCount + casterIndices));
        return page;
    }

    private static void Append(ref ushort[] target, ref int count, int[] indices, SubMesh sub, int offset)
    {
        for (int k = sub.IndexStart; k + 2 < sub.IndexStart + sub.IndexCount; k += 3)
        {
            target[count++] = (ushort)(indices[k] + offset);
            target[count++] = (ushort)(indices[k + 2] + offset);
            target[count++] = (ushort)(indices[k + 1] + offset);
        }
    }

    private uint[] TintedColors(EngineMesh mesh, int part, int first, int count, EngineColor tint)
    {
        var key = (mesh, part, tint);
        if (tinted.TryGetValue(key, out var found) && found.Version == mesh.Version) return found.Colors;
        var packed = new uint[count];
        for (int v = 0; v < count; v++)
        {
            var c = mesh.Colors[first + v] * tint;
            packed[v] = Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;
        }
        // Tints that change all the time would fill the cache: start it again rather than let it grow.
        if (tinted.Count >= MaxTinted) tinted.Clear();
        tinted[key] = (mesh.Version, packed);
        return packed;
    }

    private (int First, int End)[] RangesOf(EngineMesh mesh)
    {
        if (ranges.TryGetValue(mesh, out var found) && found.Version == mesh.Version) return found.Parts;
        var result = new (int, int)[mesh.SubMeshes.Count];
        for (int p = 0; p < result.Length; p++)
        {
            var sub = mesh.SubMeshes[p];
            int lo = int.MaxValue, hi = -1;
            for (int k = sub.IndexStart; k < sub.IndexStart + sub.IndexCount; k++)
            {
                lo = Math.Min(lo, mesh.Indices[k]);
                hi = Math.Max(hi, mesh.Indices[k]);
            }
            result[p] = hi < 0 ? (0, 0) : (lo, hi + 1);
        }
        ranges[mesh] = (mesh.Version, result);
        return result;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
