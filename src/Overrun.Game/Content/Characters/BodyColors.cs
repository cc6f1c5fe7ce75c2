using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>The colours of a generated humanoid's parts, and the few choices of cut that go with them.</summary>
public sealed record BodyColors(Color Skin, Color Shirt, Color Trousers, Color Boots, Color Hair, Color Eyes)
{
    /// <summary>Sleeves take the shirt's colour unless set.</summary>
    public Color? Sleeves { get; init; }

    /// <summary>Sleeves down to the wrists (otherwise the forearms are bare).</summary>
    public bool LongSleeves { get; init; }

    /// <summary>An arm torn bare to the shoulder: −1 the left, +1 the right, 0 neither.</summary>
    public int BareArm { get; init; }

    /// <summary>Strips of torn cloth hung on the clothes; null: none.</summary>
    public Color? Rags { get; init; }

    /// <summary>The dark of a wound or hole in the shirt; null: darker rags.</summary>
    public Color? Wound { get; init; }

    public Color? Belt { get; init; }
    public Color? Buckle { get; init; }
    public Color? Gloves { get; init; }
    public Color? Cuffs { get; init; }
    public Color? Soles { get; init; }
    public Color? Mouth { get; init; }
}
