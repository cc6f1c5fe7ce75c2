using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// Static geometry of one area merged into one vertex-coloured mesh, drawn with one call. An area
/// whose renderers have far meshes has two: the near one and the far one, drawn by the camera's distance.
/// </summary>
internal sealed class StaticChunk
{
    public Raylib_cs.Mesh Mesh;
    public BoundingBox Bounds;
    public bool CastShadows;
    public int VertexCount;

    /// <summary>The mesh's triangles in runs by the way they face, in index order, so the back-facing ones are left out.</summary>
    public FacingRun[] Runs = [];

    /// <summary>One mesh wider than an area (the ground, the streets), drawn after the areas.</summary>
    public bool Wide;

    /// <summary>Drawn when the camera is within <see cref="FarDistance"/> of <see cref="LodBounds"/>.</summary>
    public bool Near = true;

    /// <summary>Drawn beyond <see cref="FarDistance"/>, and into the shadow map.</summary>
    public bool Far = true;

    public float FarDistance = float.MaxValue;

    /// <summary>The area's bounds, the same for its near and its far mesh, so exactly one of them is drawn.</summary>
    public BoundingBox LodBounds;

    /// <summary>Whether the camera at <paramref name="position"/> sees this area's far mesh.</summary>
    public bool SeenFromAfar(Vector3 position)
    {
        var closest = Vector3.Clamp(position, LodBounds.Min, LodBounds.Max);
        return Vector3.DistanceSquared(closest, position) > FarDistance * FarDistance;
    }
}
