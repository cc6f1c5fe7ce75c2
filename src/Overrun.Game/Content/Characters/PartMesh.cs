using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The solids of one model part (a bone, a rifle), in the part's own space and coloured per
/// vertex, gathered into a single mesh: one object and one draw per part. Parts described the same
/// way share one mesh, so a crowd of one kind uploads its geometry once.
/// </summary>
internal sealed class PartMesh
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new();

    private readonly MeshBuilder builder = new();
    private readonly StringBuilder key = new();

    public bool IsEmpty => key.Length == 0;

    public PartMesh Box(Vector3 center, Vector3 size, Color color, Vector3 eulerDegrees = default)
    {
        builder.AddBox(center, size, color, Rotations.FromEuler(eulerDegrees));
        return Note('B', color, center, size, eulerDegrees);
    }

    /// <summary>A capsule along −Y from the part's origin, <paramref name="length"/> long (a limb from its joint).</summary>
    public PartMesh Limb(float radius, float length, Color color)
    {
        builder.AddCapsule(new Vector3(0, -length * 0.5f, 0), radius, length + radius, color, 10);
        return Note('L', color, new Vector3(radius, length, 0));
    }

    public PartMesh Sphere(Vector3 center, float radius, Color color)
    {
        builder.AddSphere(center, radius, color, 12);
        return Note('S', color, center, new Vector3(radius));
    }

    /// <summary>A cylinder along Y turned by <paramref name="eulerDegrees"/>, centred on <paramref name="center"/>.</summary>
    public PartMesh Cylinder(Vector3 center, float radius, float height, Color color, Vector3 eulerDegrees = default)
    {
        builder.AddCylinder(center, radius, height, color, 10, Rotations.FromEuler(eulerDegrees));
        return Note('C', color, center, new Vector3(radius, height, 0), eulerDegrees);
    }

    /// <summary>The mesh of the solids added so far (shared with every part described the same).</summary>
    public Mesh Build(string name) => Cache.GetOrAdd(key.ToString(), _ => builder.Build(name));

    /// <summary>Puts the part's mesh on <paramref name="target"/>; nothing when no solid was added.</summary>
    public void AttachTo(SceneObject target)
    {
        if (!IsEmpty) target.AddComponent(new MeshRenderer { Mesh = Build(target.Name) });
    }

    private PartMesh Note(char kind, Color color, params ReadOnlySpan<Vector3> numbers)
    {
        key.Append(kind).Append(color.ToHex());
        foreach (var v in numbers)
            key.Append(' ').Append(v.X.ToString("R", CultureInfo.InvariantCulture))
               .Append(',').Append(v.Y.ToString("R", CultureInfo.InvariantCulture))
               .Append(',').Append(v.Z.ToString("R", CultureInfo.InvariantCulture));
        key.Append(';');
        return this;
    }
}
