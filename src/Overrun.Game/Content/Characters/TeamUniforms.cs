using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>Uniform colours of the two teams of the match and the single-player soldier, and the soldier's cloth.</summary>
public static class TeamUniforms
{
    public static readonly Color TeamA = Color.FromHex("#004E78");
    public static readonly Color TeamB = Color.FromHex("#784600");
    public static readonly Color Soldier = Color.FromHex("#4B5A3A");

    public const string UniformMaterialName = "Uniform", SkinMaterialName = "Skin";

    /// <summary>A uniform's material: the soldier's clothes are shades of white that it colours.</summary>
    public static Material Material(Color uniform) => new(UniformMaterialName, uniform);

    /// <summary>
    /// The soldier's colours: shirt and sleeves white and trousers a shade darker, for the uniform's
    /// material to colour; gloves, boots and belt in their own colours.
    /// </summary>
    public static readonly BodyColors Cloth = new(
        Skin: Color.FromHex("#C99A74"),
        Shirt: Color.White,
        Trousers: new Color(0.78f, 0.78f, 0.78f),
        Boots: Color.FromHex("#2A2420"),
        Hair: Color.FromHex("#3A2A1E"),
        Eyes: Color.FromHex("#1C1C1C"))
    {
        LongSleeves = true,
        Gloves = Color.FromHex("#33302B"),
        Belt = Color.FromHex("#2C2E29"),
        Cuffs = Color.FromHex("#33302B"),
    };
}
