using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>Uniform colours of the two teams of the match and the single-player soldier.</summary>
public static class TeamUniforms
{
    public static readonly Color TeamA = Color.FromHex("#004E78");
    public static readonly Color TeamB = Color.FromHex("#784600");
    public static readonly Color Soldier = Color.FromHex("#4B5A3A");

    /// <summary>The player's colours with <paramref name="uniform"/> on shirt and sleeves.</summary>
    public static BodyColors Player(Color uniform) => new(
        Skin: Color.FromHex("#C99A74"),
        Shirt: uniform,
        Trousers: uniform * 0.75f,
        Boots: Color.FromHex("#2A2420"),
        Hair: Color.FromHex("#3A2A1E"),
        Eyes: Color.FromHex("#1C1C1C"));
}
