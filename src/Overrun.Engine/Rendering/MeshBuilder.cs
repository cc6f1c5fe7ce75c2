using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>
/// Builds meshes from simple solids: boxes (plain or with bevelled edges), spheres, ellipsoids,
/// cylinders, capsules, tapered limbs, turned profiles and planes. Content code adds several solids
/// into one builder to get one mesh (one upload, one draw) per model part; <see cref="BakeOcclusion"/>
/// darkens the vertices that the other solids (and the ground) crowd, and <see cref="NextSubMesh"/>
/// starts a part drawn with the renderer's next material.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private readonly List<int> solidOfVertex = new();
    private readonly List<Occluder> occluders = new();
    private readonly List<int> subMeshStarts = [0];

    public int VertexCount => positions.Count;

    public Mesh Build(string name)
    {
        var parts = new SubMesh[subMeshStarts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            int start = subMeshStarts[i], end = i + 1 < subMeshStarts.Count ? subMeshStarts[i + 1] : indices.Count;
            parts[i] = new SubMesh(start, end - start);
        }
        return new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), parts);
    }

    /// <summary>
    /// Solids added from here on form the mesh's next part, drawn with the renderer's next material
    /// (the first part takes material 0). A part may stay empty, so material numbers stay the same
    /// across meshes of one model.
    /// </summary>
    public MeshBuilder NextSubMesh()
    {
        subMeshStarts.Add(indices.Count);
        return this;
    }

    public static Mesh Box(Vector3 size, Color color) => new MeshBuilder().AddBox(Vector3.Zero, size, color).Build("box");

    public static Mesh Sphere(float radius, Color color, int segments = 16) => new MeshBuilder().AddSphere(Vector3.Zero, radius, color, segments).Build("sphere");

    /// <summary>A box centred on <paramref name="center"/>, optionally turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        BeginSolid(Occluder.Box(center, q, h));
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // Two axes spanning the face; the corners go round the face in order.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int start = positions.Count;
            for (int i = 0; i < 4; i++)
            {
                float su = (i == 1 || i == 2) ? 1 : -1;
                float sv = i >= 2 ? 1 : -1;
                Vector3 local = (n + u * su + v * sv) * h;
                AddVertex(center + Vector3.Transform(local, q), Vector3.Transform(n, q), color);
            }
            AddQuad(start, start + 1, start + 2, start + 3, n);
        }
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16)
    {
        BeginSolid(Occluder.Sphere(center, radius));
        int rings = Math.Max(3, segments / 2), sides = Math.Max(3, segments);
        int start = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= sides; s++)
            {
                float theta = 2 * MathF.PI * s / sides;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + n * radius, n, color);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * (sides + 1) + s, b = a + sides + 1;
                AddTriangleFacing(a, b, a + 1, center);
                AddTriangleFacing(a + 1, b, b + 1, center);
            }
        return this;
    }

    /// <summary>A cylinder standing on the Y axis through <paramref name="center"/>, with caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int sides = 12, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        float h = height * 0.5f;
        BeginSolid(Occluder.Box(center, q, new Vector3(radius, h, radius)));
        int ring = positions.Count;
        for (int s = 0; s <= sides; s++)
        {
            float t = 2 * MathF.PI * s / sides;
            var n = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            AddVertex(center + Vector3.Transform(n * radius + new Vector3(0, -h, 0), q), Vector3.Transform(n, q), color);
            AddVertex(center + Vector3.Transform(n * radius + new Vector3(0, h, 0), q), Vector3.Transform(n, q), color);
        }
        for (int s = 0; s < sides; s++)
        {
            int a = ring + s * 2;
            AddTriangleFacing(a, a + 1, a + 2, center);
            AddTriangleFacing(a + 2, a + 1, a + 3, center);
        }
        foreach (float y in new[] { -h, h })
        {
            var n = Vector3.Transform(new Vector3(0, MathF.Sign(y), 0), q);
            int hub = positions.Count;
            AddVertex(center + Vector3.Transform(new Vector3(0, y, 0), q), n, color);
            for (int s = 0; s <= sides; s++)
            {
                float t = 2 * MathF.PI * s / sides;
                AddVertex(center + Vector3.Transform(new Vector3(MathF.Sin(t) * radius, y, MathF.Cos(t) * radius), q), n, color);
            }
            for (int s = 0; s < sides; s++) AddTriangleFacing(hub, hub + 1 + s, hub + 2 + s, center);
        }
        return this;
    }

    /// <summary>A capsule standing on the Y axis: total height end to end, hemispheres of <paramref name="radius"/>.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 12, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        float half = MathF.Max(0f, height * 0.5f - radius);
        BeginSolid(Occluder.Box(center, q, new Vector3(radius * 0.85f, height * 0.5f * 0.9f, radius * 0.85f)));
        int rings = Math.Max(2, segments / 4) * 2, sides = Math.Max(3, segments);
        int start = positions.Count;
        for (int r = 0; r <= rings + 1; r++)
        {
            // Upper hemisphere rings 0..rings/2, lower rings/2+1..rings+1, with the cylinder between them.
            int k = r <= rings / 2 ? r : r - 1;
            float phi = MathF.PI * k / rings;
            float offset = r <= rings / 2 ? half : -half;
            for (int s = 0; s <= sides; s++)
            {
                float theta = 2 * MathF.PI * s / sides;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                AddVertex(center + Vector3.Transform(p, q), Vector3.Transform(n, q), color);
            }
        }
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * (sides + 1) + s, b = a + sides + 1;
                AddTriangleFacing(a, b, a + 1, center);
                AddTriangleFacing(a + 1, b, b + 1, center);
            }
        return this;
    }

    /// <summary>A flat rectangle facing up, centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color color)
    {
        BeginSolid(null);
        int start = positions.Count;
        float hx = size.X / 2, hz = size.Y / 2;
        AddVertex(center + new Vector3(-hx, 0, -hz), Vector3.UnitY, color);
        AddVertex(center + new Vector3(hx, 0, -hz), Vector3.UnitY, color);
        AddVertex(center + new Vector3(hx, 0, hz), Vector3.UnitY, color);
        AddVertex(center + new Vector3(-hx, 0, hz), Vector3.UnitY, color);
        AddTriangleOriented(start, start + 1, start + 2, Vector3.UnitY);
        AddTriangleOriented(start, start + 2, start + 3, Vector3.UnitY);
        return this;
    }

    /// <summary>Appends another mesh, transformed by <paramref name="transform"/> (merging static geometry).</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        BeginSolid(null);
        int start = positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], transform);
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(mesh.Colors[i] * tint);
            solidOfVertex.Add(currentSolid);
        }
        foreach (int i in mesh.Indices) indices.Add(start + i);
        return this;
    }

    /// <summary>Vertices added from now on belong to a new solid, which shades others as <paramref name="shape"/> (null: shades nothing).</summary>
    private void BeginSolid(Occluder? shape)
    {
        currentSolid = occluders.Count;
        occluders.Add(shape ?? Occluder.None);
        detailSolids.Add(addingDetails);
    }

    private int currentSolid = -1;

    private void AddVertex(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        solidOfVertex.Add(currentSolid);
    }

    private void AddQuad(int a, int b, int c, int d, Vector3 n)
    {
        AddTriangleOriented(a, b, c, n);
        AddTriangleOriented(a, c, d, n);
    }

    /// <summary>Adds a triangle ordered so that cross(b − a, c − a) points to the side <paramref name="outward"/> names.</summary>
    private void AddTriangleOriented(int a, int b, int c, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) >= 0) { indices.Add(a); indices.Add(b); indices.Add(c); }
        else { indices.Add(a); indices.Add(c); indices.Add(b); }
    }

    private void AddTriangleFacing(int a, int b, int c, Vector3 center)
    {
        Vector3 mid = (positions[a] + positions[b] + positions[c]) / 3f;
        Vector3 outward = mid - center;
        if (outward.LengthSquared() < 1e-12f) outward = normals[a];
        AddTriangleOriented(a, b, c, outward);
    }
}
