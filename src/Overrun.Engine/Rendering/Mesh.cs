using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>
/// Triangle geometry as data: positions, normals, per-vertex colours and indices, each triangle
/// ordered so that cross(b − a, c − a) points out of the solid, in the engine's axes. The renderer uploads a mesh once and again only when
/// <see cref="Version"/> changes; keep meshes shared and unchanged where you can. The indices may be
/// split into <see cref="SubMeshes"/>, each drawn with the renderer's material of the same number.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a colour.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.");
        subMeshes ??= [new SubMesh(0, indices.Length)];
        int next = 0;
        foreach (var part in subMeshes)
        {
            if (part.IndexStart != next || part.IndexCount < 0 || part.IndexCount % 3 != 0)
                throw new ArgumentException("Sub-meshes must cover the indices in order, in whole triangles.");
            next += part.IndexCount;
        }
        if (next != indices.Length || subMeshes.Length == 0) throw new ArgumentException("Sub-meshes must cover every index.");
        SubMeshes = subMeshes;
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }

    /// <summary>The runs of <see cref="Indices"/> drawn with one material each; at least one.</summary>
    public IReadOnlyList<SubMesh> SubMeshes { get; }

    /// <summary>Axis-aligned box around the vertices, in the mesh's own space.</summary>
    public BoundingBox Bounds { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Increases when the geometry was changed in place; the renderer re-uploads then.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = BoundingBox.Of(Positions);
        Version++;
    }

    /// <summary>Renderer-owned handle for the uploaded copy; the engine never reads it.</summary>
    public object? RendererData { get; set; }
}
