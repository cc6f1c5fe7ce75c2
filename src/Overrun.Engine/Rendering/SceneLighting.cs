namespace Overrun.Engine.Rendering;

/// <summary>
/// The look of a scene's air and sky: ambient light, linear distance fog and the sky gradient.
/// Put one on any object of the scene; the renderer uses the first active one it finds.
/// </summary>
public sealed class SceneLighting : Core.Component
{
    /// <summary>Light from the sky: reaches every surface, most of all those facing up.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Light bounced off the ground: what surfaces facing down get instead of <see cref="Ambient"/> (blended by facing).</summary>
    public Color GroundAmbient { get; set; } = new(0.3f, 0.29f, 0.26f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.66f, 0.72f, 0.8f);

    /// <summary>Distance from the camera where the fog begins, in metres.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 160f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTop { get; set; } = new(0.3f, 0.48f, 0.75f);

    /// <summary>Sky colour at the horizon (usually the fog colour, so distant things melt into the sky).</summary>
    public Color SkyHorizon { get; set; } = new(0.66f, 0.72f, 0.8f);

    /// <summary>How much of a surface is fogged at <paramref name="distance"/> metres: 0 clear, 1 hidden.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog || FogEnd <= FogStart) return 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}
