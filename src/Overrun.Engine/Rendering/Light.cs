using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering;

/// <summary>
/// A directional light (the sun) shining along its object's forward axis. The renderer uses the
/// first active light of the active scenes; it casts shadows when <see cref="Shadows"/> is on.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>World direction the light travels in (from the sun towards the ground).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;
}
