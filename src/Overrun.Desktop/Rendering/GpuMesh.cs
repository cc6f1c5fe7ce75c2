using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>The uploaded copy of an engine mesh (kept in <see cref="Engine.Rendering.Mesh.RendererData"/>).</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public bool Valid;
    public WeakReference<Engine.Rendering.Mesh>? Source;

    /// <summary>Largest vertex count one upload takes: the library indexes with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public static unsafe GpuMesh Upload(Engine.Rendering.Mesh mesh, Log log)
    {
        var gpu = new GpuMesh { Version = mesh.Version, Source = new WeakReference<Engine.Rendering.Mesh>(mesh) };
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices)
        {
            if (mesh.VertexCount > MaxVertices) log.Error($"Mesh \"{mesh.Name}\" has {mesh.VertexCount} vertices; at most {MaxVertices} can be drawn.");
            return gpu;
        }
        gpu.Mesh = Build(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices, Color.White);
        gpu.Valid = true;
        return gpu;
    }

    public static unsafe Raylib_cs.Mesh Build(ReadOnlySpan<System.Numerics.Vector3> positions, ReadOnlySpan<System.Numerics.Vector3> normals,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, Color tint)
    {
        var m = new Raylib_cs.Mesh(positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<System.Numerics.Vector3>();
        var n = m.NormalsAs<System.Numerics.Vector3>();
        var c = m.ColorsAs<byte>();
        var ix = m.IndicesAs<ushort>();
        positions.CopyTo(v);
        normals.CopyTo(n);
        for (int i = 0; i < colors.Length; i++)
        {
            var col = colors[i] * tint;
            c[i * 4] = Byte(col.R); c[i * 4 + 1] = Byte(col.G); c[i * 4 + 2] = Byte(col.B); c[i * 4 + 3] = Byte(col.A);
        }
        Space.MirroredIndices(indices, ix);
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Unload()
    {
        if (Valid) Raylib_cs.Raylib.UnloadMesh(Mesh);
        Valid = false;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
