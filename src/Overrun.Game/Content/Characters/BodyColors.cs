using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>The colours of a generated humanoid's parts.</summary>
public sealed record BodyColors(Color Skin, Color Shirt, Color Trousers, Color Boots, Color Hair, Color Eyes)
{
    /// <summary>Sleeves take the shirt's colour unless set.</summary>
    public Color? Sleeves { get; init; }

    /// <summary>Strips of torn cloth hung on the clothes; null: none.</summary>
    public Color? Rags { get; init; }
}
