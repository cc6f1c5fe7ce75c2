using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>Static geometry of one area merged into one vertex-coloured mesh, drawn with one call.</summary>
internal sealed class StaticChunk
{
    public Raylib_cs.Mesh Mesh;
    public BoundingBox Bounds;
    public bool CastShadows;
    public int VertexCount;
}
