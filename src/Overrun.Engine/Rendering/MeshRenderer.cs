using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, tinted by <see cref="Tint"/> (multiplied with the vertex
/// colours). Each of the mesh's sub-meshes is drawn with the material of the same number, multiplied
/// in as well; a sub-mesh without a material shows its vertex colours.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A cheaper version of <see cref="Mesh"/> with the same sub-meshes, drawn instead once the object
    /// is farther than <see cref="FarDistance"/> from the camera and always into shadows. Null: the mesh everywhere.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres from the camera beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 20f;

    /// <summary>
    /// A plainer version still, with the same sub-meshes, drawn instead of <see cref="FarMesh"/> beyond
    /// <see cref="DistantDistance"/> (shadows keep the far mesh). Null: the far mesh out to the fog.
    /// </summary>
    public Mesh? DistantMesh { get; set; }

    /// <summary>Metres from the camera beyond which <see cref="DistantMesh"/> is drawn.</summary>
    public float DistantDistance { get; set; } = 40f;

    public Color Tint { get; set; } = Color.White;

    /// <summary>Material slots, one per sub-mesh of the mesh; replace the list or its items to change the look.</summary>
    public IReadOnlyList<Material> Materials { get; set; } = [];

    /// <summary>
    /// A renderer whose materials this one draws with instead of its own: the pieces of one body
    /// follow the body's renderer, so a new uniform put on it dresses every piece. Null: its own.
    /// </summary>
    public MeshRenderer? MaterialSource { get; set; }

    /// <summary>The materials drawn: the source's when one is set, else this renderer's own.</summary>
    public IReadOnlyList<Material> DrawnMaterials => MaterialSource is { } source && !ReferenceEquals(source, this) ? source.Materials : Materials;

    /// <summary>The colour sub-mesh <paramref name="index"/> is multiplied with: the tint times its material's colour.</summary>
    public Color SubMeshTint(int index)
    {
        var materials = DrawnMaterials;
        return index < materials.Count ? Tint * materials[index].Color : Tint;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Geometry that never moves; the renderer may merge static renderers into larger batches.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Lit by the sun and ambient light (false: drawn in its plain colours, for effects and markers).</summary>
    public bool Lit { get; set; } = true;
}
