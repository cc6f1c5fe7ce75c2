using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, tinted by <see cref="Tint"/> (multiplied with the vertex colours).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Color Tint { get; set; } = Color.White;

    public bool CastShadows { get; set; } = true;

    /// <summary>Geometry that never moves; the renderer may merge static renderers into larger batches.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Lit by the sun and ambient light (false: drawn in its plain colours, for effects and markers).</summary>
    public bool Lit { get; set; } = true;
}
