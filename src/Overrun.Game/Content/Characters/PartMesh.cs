using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The solids of one model part (a bone, a rifle), in the part's own space and coloured per
/// vertex, gathered into a single mesh with ambient occlusion baked in: one object and one draw per
/// part. Solids added while <see cref="Dyed"/> is on form the mesh's first sub-mesh, which the
/// renderer's first material colours (a uniform); the others form the second and keep their colours.
/// Parts described the same way share one mesh, so a crowd of one kind uploads its geometry once.
/// Each part is also built with about half the sides round and without bevels, drawn from afar and into
/// shadows, and once more for the distance with a third of the sides and without the pieces under a few
/// centimetres (eyes, fingers, buckles), which are below a pixel there.
/// </summary>
internal sealed class PartMesh
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new();

    // Detail is spent where it shows at play distance: a crowd of twenty must stay cheap to draw.
    private const int LimbSides = 8, FarLimbSides = 5, DistantLimbSides = 4;
    private const float SmallPiece = 0.03f, SmallRound = 0.05f;

    /// <summary>Pieces whose largest size is under this (metres) are left out of the distant version.</summary>
    private const float DistantPiece = 0.045f;

    private enum Detail { Near, Far, Distant }

    private readonly List<(Action<MeshBuilder, Detail> Add, float Extent)> dyed = new();
    private readonly List<(Action<MeshBuilder, Detail> Add, float Extent)> plain = new();
    private readonly StringBuilder key = new();
    private bool dyeing;

    public bool IsEmpty => dyed.Count + plain.Count == 0;

    /// <summary>Whether the part has solids in the dyed sub-mesh (it then needs the uniform's material).</summary>
    public bool HasDyed => dyed.Count > 0;

    /// <summary>Whether the mesh is split into the dyed and the plain sub-mesh (set once anything is dyed, or by <see cref="Split"/>).</summary>
    public bool IsSplit { get; private set; }

    /// <summary>Solids added from now on are dyed by the uniform (true) or keep their own colour (false).</summary>
    public PartMesh Dyed(bool on = true)
    {
        dyeing = on;
        if (on) IsSplit = true;
        key.Append(on ? "D;" : "P;");
        return this;
    }

    /// <summary>Builds the two sub-meshes even when nothing is dyed, so the part takes the same materials as its body.</summary>
    public PartMesh Split()
    {
        IsSplit = true;
        return this;
    }

    public PartMesh Box(Vector3 center, Vector3 size, Color color, Vector3 eulerDegrees = default) =>
        Add((b, _) => b.AddBox(center, size, color, Rotations.FromEuler(eulerDegrees)), Largest(size), 'B', color, center, size, eulerDegrees);

    /// <summary>A box with its edges cut off by <paramref name="bevel"/> metres.</summary>
    public PartMesh Block(Vector3 center, Vector3 size, float bevel, Color color, Vector3 eulerDegrees = default)
    {
        // On pieces this small (fingers, eyes, straps) a bevel is below a pixel: a plain box costs a quarter of the triangles.
        if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < SmallPiece) bevel = 0f;
        return Add((b, detail) => b.AddBeveledBox(center, size, detail != Detail.Near ? 0f : bevel, color, Rotations.FromEuler(eulerDegrees)), Largest(size), 'K', color, center, size, new Vector3(bevel, 0, 0), eulerDegrees);
    }

    /// <summary>A capsule along −Y from the part's origin, <paramref name="length"/> long (a limb from its joint).</summary>
    public PartMesh Limb(float radius, float length, Color color) => Limb(radius, radius, length, color);

    /// <summary>A rounded limb along −Y from the part's origin, thinning from <paramref name="top"/> to <paramref name="bottom"/> radius.</summary>
    public PartMesh Limb(float top, float bottom, float length, Color color, float bulge = 0f, Vector3 from = default) =>
        Add((b, detail) =>
            {
                if (detail != Detail.Distant) b.AddLimb(from, top, bottom, length, color, detail == Detail.Near ? LimbSides : FarLimbSides, bulge);
                // Afar the rounded ends are a pixel: a tapered post with cut corners keeps the outline.
                else b.AddLathe(from, [new(bottom * 0.6f, -length - bottom * 0.8f), new(bottom, -length), new(top, 0f), new(top * 0.6f, top * 0.8f)], color, DistantLimbSides);
            },
            MathF.Max(length + top + bottom, 2 * MathF.Max(top, bottom)), 'L', color, new Vector3(top, bottom, length), new Vector3(bulge, 0, 0), from);

    public PartMesh Sphere(Vector3 center, float radius, Color color) =>
        Add((b, detail) => b.AddSphere(center, radius, color, detail switch { Detail.Near => 8, Detail.Far => 5, _ => 4 }), 2 * radius, 'S', color, center, new Vector3(radius));

    public PartMesh Ellipsoid(Vector3 center, Vector3 radii, Color color, Vector3 eulerDegrees = default) =>
        Add((b, detail) => b.AddEllipsoid(center, radii, color, Sides(Largest(radii) < SmallRound ? 6 : 10, detail), Rotations.FromEuler(eulerDegrees)), 2 * Largest(radii), 'E', color, center, radii, eulerDegrees);

    /// <summary>A solid turned about Y from (radius, height) pairs, stretched to <paramref name="scale"/> across (X, Z).</summary>
    public PartMesh Turned(Vector3 center, Vector2[] profile, Color color, Vector2 scale, int sides = 12, Vector3 eulerDegrees = default)
    {
        var copy = (Vector2[])profile.Clone();
        var numbers = new Vector3[copy.Length + 3];
        for (int i = 0; i < copy.Length; i++) numbers[i] = new Vector3(copy[i], 0);
        numbers[^3] = center;
        numbers[^2] = new Vector3(scale, sides);
        numbers[^1] = eulerDegrees;
        float radius = 0f, height = 0f;
        foreach (var p in copy) (radius, height) = (MathF.Max(radius, p.X), MathF.Max(height, p.Y));
        return Add((b, detail) => b.AddLathe(center, copy, color, Sides(sides, detail), Rotations.FromEuler(eulerDegrees), scale),
            MathF.Max(height, 2 * radius * MathF.Max(scale.X, scale.Y)), 'T', color, numbers);
    }

    /// <summary>A cylinder along Y turned by <paramref name="eulerDegrees"/>, centred on <paramref name="center"/>.</summary>
    public PartMesh Cylinder(Vector3 center, float radius, float height, Color color, Vector3 eulerDegrees = default, int sides = 10) =>
        Add((b, detail) => b.AddCylinder(center, radius, height, color, Sides(sides, detail), Rotations.FromEuler(eulerDegrees)), MathF.Max(height, 2 * radius), 'C', color, center, new Vector3(radius, height, sides), eulerDegrees);

    /// <summary>The mesh of the solids added so far (shared with every part described the same).</summary>
    public Mesh Build(string name) => Build(name, Detail.Near);

    /// <summary>The same part with fewer sides, for afar and for shadows.</summary>
    public Mesh BuildFar(string name) => Build(name, Detail.Far);

    /// <summary>The part for the distance: fewer sides still and no small pieces.</summary>
    public Mesh BuildDistant(string name) => Build(name, Detail.Distant);

    /// <summary>Puts the part's meshes on <paramref name="target"/>; null when no solid was added.</summary>
    public MeshRenderer? AttachTo(SceneObject target) =>
        IsEmpty ? null : target.AddComponent(new MeshRenderer { Mesh = Build(target.Name), FarMesh = BuildFar(target.Name), DistantMesh = BuildDistant(target.Name) });

    private Mesh Build(string name, Detail detail) => Cache.GetOrAdd(key.ToString() + (IsSplit ? "|split" : "") + detail switch { Detail.Far => "|far", Detail.Distant => "|distant", _ => "" }, _ =>
    {
        var builder = new MeshBuilder();
        foreach (var (add, extent) in dyed)
            if (Keeps(detail, extent)) add(builder, detail);
        if (IsSplit) builder.NextSubMesh();
        foreach (var (add, extent) in plain)
            if (Keeps(detail, extent)) add(builder, detail);
        // The far version casts the shadows, so only the others lose the faces inside other pieces.
        if (detail != Detail.Far) builder.DropHiddenFaces();
        return builder.BakeOcclusion(0.12f, 0.5f).Build(name);
    });

    private static bool Keeps(Detail detail, float extent) => detail != Detail.Distant || extent >= DistantPiece;

    private static int Sides(int sides, Detail detail) => detail switch
    {
        Detail.Near => sides,
        Detail.Far => Math.Max(4, sides / 2),
        _ => Math.Max(4, sides / 3),
    };

    private static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private PartMesh Add(Action<MeshBuilder, Detail> add, float extent, char kind, Color color, params ReadOnlySpan<Vector3> numbers)
    {
        (dyeing ? dyed : plain).Add((add, extent));
        key.Append(kind).Append(color.ToHex());
        foreach (var v in numbers)
            key.Append(' ').Append(v.X.ToString("R", CultureInfo.InvariantCulture))
               .Append(',').Append(v.Y.ToString("R", CultureInfo.InvariantCulture))
               .Append(',').Append(v.Z.ToString("R", CultureInfo.InvariantCulture));
        key.Append(';');
        return this;
    }
}
