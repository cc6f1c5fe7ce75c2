/*
 * Copies engine meshes into library meshes on the graphics card and frees them again. Upload makes
 * one part per sub-mesh for meshes drawn on their own, while the static merge in SceneRenderer
 * calls AppendSubMesh and Build directly to gather many meshes into one. Positions are uploaded as
 * given, without conversion to the library's space; the matrix passed with each draw does that.
 * The garbage collector does not free the uploaded buffers, so the holder of a part or a built
 * mesh must unload it.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// The uploaded copy of an engine mesh (kept in <see cref="Engine.Rendering.Mesh.RendererData"/>):
/// one library mesh per sub-mesh, so each can be drawn with its own material's colour.
/// </summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[] Parts = [];
    public int Version;
    public bool Valid;
    /// <summary>
    /// Weak, so this copy does not keep the engine mesh alive; SceneRenderer frees the copy once
    /// the target is gone.
    /// </summary>
    public WeakReference<Engine.Rendering.Mesh>? Source;

    /// <summary>Largest vertex count one upload takes: the library indexes with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public static GpuMesh Upload(Engine.Rendering.Mesh mesh, Log log)
    {
        var gpu = new GpuMesh { Version = mesh.Version, Source = new WeakReference<Engine.Rendering.Mesh>(mesh) };
        // An empty or oversized mesh comes back with Valid false and no parts, yet with its
        // version set, so callers that compare versions do not try, or log, again until the mesh
        // changes.
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices)
        {
            if (mesh.VertexCount > MaxVertices) log.Error($"Mesh \"{mesh.Name}\" has {mesh.VertexCount} vertices; at most {MaxVertices} can be drawn.");
            return gpu;
        }
        if (mesh.SubMeshes.Count == 1)
        {
            gpu.Parts = [Build(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices, Color.White)];
        }
        else
        {
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var c = new List<Color>();
            var ix = new List<int>();
            gpu.Parts = new Raylib_cs.Mesh[mesh.SubMeshes.Count];
            for (int i = 0; i < mesh.SubMeshes.Count; i++)
            {
                p.Clear(); n.Clear(); c.Clear(); ix.Clear();
                if (mesh.SubMeshes[i].IndexCount == 0) continue; // an empty part is never drawn
                AppendSubMesh(mesh, i, Matrix4x4.Identity, Color.White, p, n, c, ix);
                gpu.Parts[i] = Build(p.ToArray(), n.ToArray(), c.ToArray(), ix.ToArray(), Color.White);
            }
        }
        gpu.Valid = true;
        return gpu;
    }

    /// <summary>
    /// Appends the vertices that sub-mesh <paramref name="index"/> uses, moved by <paramref name="world"/>
    /// and coloured by <paramref name="tint"/>, with its triangles renumbered after what the lists hold.
    /// </summary>
    public static void AppendSubMesh(Engine.Rendering.Mesh mesh, int index, in Matrix4x4 world, Color tint,
        List<Vector3> positions, List<Vector3> normals, List<Color> colors, List<int> indices)
    {
        var part = mesh.SubMeshes[index];
        int start = positions.Count;
        bool whole = mesh.SubMeshes.Count == 1;
        // Maps a vertex of the mesh to its place in the lists, -1 until it is first used. With 10
        // vertices already in the lists, the indices 7, 2, 7 become 10, 11, 10, and vertex 7 is
        // added once.
        Span<int> remap = whole ? default : new int[mesh.VertexCount];
        if (!whole) remap.Fill(-1);
        for (int k = part.IndexStart; k < part.IndexStart + part.IndexCount; k++)
        {
            int v = mesh.Indices[k];
            int mapped = whole ? start + v : remap[v];
            if (!whole && mapped < 0)
            {
                mapped = remap[v] = positions.Count;
                AddVertex(mesh, v, world, tint, positions, normals, colors);
            }
            indices.Add(mapped);
        }
        // With a single sub-mesh the vertices keep their order, so they can follow the triangles:
        // start was taken before anything was added.
        if (whole)
            for (int v = 0; v < mesh.VertexCount; v++) AddVertex(mesh, v, world, tint, positions, normals, colors);
    }

    private static void AddVertex(Engine.Rendering.Mesh mesh, int v, in Matrix4x4 world, Color tint, List<Vector3> positions, List<Vector3> normals, List<Color> colors)
    {
        positions.Add(Vector3.Transform(mesh.Positions[v], world));
        var normal = Vector3.TransformNormal(mesh.Normals[v], world);
        // Normalizing a zero-length normal would give NaN, so such a vertex points up instead.
        normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        colors.Add(mesh.Colors[v] * tint);
    }

    public static unsafe Raylib_cs.Mesh Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, Color tint)
    {
        var m = new Raylib_cs.Mesh(positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<byte>();
        var ix = m.IndicesAs<ushort>();
        positions.CopyTo(v);
        normals.CopyTo(n);
        for (int i = 0; i < colors.Length; i++)
        {
            var col = colors[i] * tint;
            c[i * 4] = Byte(col.R); c[i * 4 + 1] = Byte(col.G); c[i * 4 + 2] = Byte(col.B); c[i * 4 + 3] = Byte(col.A);
        }
        // Indices shrink to 16 bits here, so the caller has to keep positions within MaxVertices.
        Space.MirroredIndices(indices, ix);
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Unload()
    {
        // Parts of empty sub-meshes were never uploaded and have no vertices. Clearing Valid makes
        // a second call do nothing.
        if (Valid)
            foreach (var part in Parts)
                if (part.VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(part);
        Valid = false;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
