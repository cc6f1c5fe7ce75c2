using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// Static geometry of one area merged into one vertex-coloured mesh, drawn with one call. An area
/// whose renderers have far meshes has two: the near one and the far one, drawn by the camera's
/// distance, and a third, the distant one, when some of them have distant meshes.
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

    /// <summary>Which of the area's versions this mesh holds: <see cref="NearLevel"/>, <see cref="FarLevel"/>, <see cref="DistantLevel"/> or several.</summary>
    public int Levels = NearLevel | FarLevel | DistantLevel;

    public const int NearLevel = 1, FarLevel = 2, DistantLevel = 4;

    /// <summary>The far version is drawn from this distance of <see cref="LodBounds"/> on.</summary>
    public float FarDistance = float.MaxValue;

    /// <summary>The distant version is drawn from this distance on (none: the far one out to the fog).</summary>
    public float DistantDistance = float.MaxValue;

    /// <summary>The area's bounds, the same for all its versions, so exactly one of them is drawn.</summary>
    public BoundingBox LodBounds;

    /// <summary>The far version goes into the shadow map at every distance.</summary>
    public bool InShadowMap => (Levels & FarLevel) != 0;

    /// <summary>Whether this mesh is the version of its area a camera at <paramref name="position"/> sees.</summary>
    public bool DrawnFrom(Vector3 position)
    {
        var closest = Vector3.Clamp(position, LodBounds.Min, LodBounds.Max);
        float d = Vector3.DistanceSquared(closest, position);
        int level = d <= FarDistance * FarDistance ? NearLevel : d > DistantDistance * DistantDistance ? DistantLevel : FarLevel;
        return (Levels & level) != 0;
    }
}
