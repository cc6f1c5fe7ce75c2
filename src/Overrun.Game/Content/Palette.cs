/*
 * Holds fixed colours as static values, each parsed from its hex string once when the class is
 * initialised, so later reads do no parsing. Single fields give one colour per surface, while the
 * arrays at the end give several variants for the same kind of surface. There are no methods and
 * no link between the fields, so changing one leaves related shades as they were.
 */
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content;

/// <summary>The colours of the game's low-poly look, in one place so the levels agree.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromHex("#5E8C3A");
    /// <summary>
    /// A darker partner of Grass, at a little over four fifths of each channel: 94, 140, 58 becomes
    /// 76, 117, 48.
    /// </summary>
    public static readonly Color GrassDark = Color.FromHex("#4C7530");
    public static readonly Color Asphalt = Color.FromHex("#3D3F45");
    public static readonly Color RoadLine = Color.FromHex("#E8D27A");
    public static readonly Color Sidewalk = Color.FromHex("#9A968C");
    public static readonly Color Dirt = Color.FromHex("#7A5C3E");
    public static readonly Color Water = Color.FromHex("#3F7FA8");
    public static readonly Color WoodLight = Color.FromHex("#B08552");
    public static readonly Color WoodDark = Color.FromHex("#6E4B2C");
    public static readonly Color Metal = Color.FromHex("#6F7A80");
    public static readonly Color Rust = Color.FromHex("#9A4F2A");
    public static readonly Color Bark = Color.FromHex("#5A3E2A");
    public static readonly Color Leaves = Color.FromHex("#3E7A34");
    public static readonly Color LeavesLight = Color.FromHex("#5B9A3F");
    public static readonly Color Window = Color.FromHex("#2B3440");
    public static readonly Color Door = Color.FromHex("#5C3B24");
    public static readonly Color Stone = Color.FromHex("#8A8780");
    /// <summary>
    /// Kerb, Pavement and PavementJoint share one tint in even steps: each channel drops by 18 from
    /// kerb to pavement and by 22 from pavement to joint. Shift them together to keep that
    /// contrast.
    /// </summary>
    public static readonly Color Kerb = Color.FromHex("#B4B0A6");
    public static readonly Color Pavement = Color.FromHex("#A29E94");
    public static readonly Color PavementJoint = Color.FromHex("#8C887E");
    public static readonly Color Trim = Color.FromHex("#ECE6DA");
    public static readonly Color Brick = Color.FromHex("#8E4A3A");
    public static readonly Color Brass = Color.FromHex("#C9A44A");
    public static readonly Color Iron = Color.FromHex("#33363A");
    public static readonly Color Glass = Color.FromHex("#33414E");
    public static readonly Color Tyre = Color.FromHex("#1E1F21");
    public static readonly Color LampPost = Color.FromHex("#3C4A44");
    public static readonly Color LampGlow = Color.FromHex("#FFF2C4");
    public static readonly Color BinGreen = Color.FromHex("#3F5E46");
    public static readonly Color BarrierRed = Color.FromHex("#C0392B");
    public static readonly Color Fir = Color.FromHex("#2F5A35");
    public static readonly Color Hill = Color.FromHex("#5B7F45");
    public static readonly Color Reed = Color.FromHex("#7C8C46");
    public static readonly Color Sandbag = Color.FromHex("#A89268");

    /// <summary>
    /// Readonly fixes the array reference, not its entries: writing to an element changes the
    /// colour for every reader.
    /// </summary>
    public static readonly Color[] Walls =
    [
        Color.FromHex("#D8CBB0"), Color.FromHex("#B9C4C9"), Color.FromHex("#C9A98C"),
        Color.FromHex("#A7B59A"), Color.FromHex("#D4B7A0"), Color.FromHex("#BFB6C9"),
    ];

    /// <summary>
    /// Five entries against six in Walls, so index 5 is valid there but out of range here; take the
    /// bound from this array's Length.
    /// </summary>
    public static readonly Color[] CarPaints =
    [
        Color.FromHex("#B23A33"), Color.FromHex("#3C6E9E"), Color.FromHex("#D9CFB8"), Color.FromHex("#4F6B4A"), Color.FromHex("#C9962E"),
    ];

    /// <summary>
    /// Four entries, so valid indices are 0 to 3.
    /// </summary>
    public static readonly Color[] Roofs =
    [
        Color.FromHex("#8C3B2E"), Color.FromHex("#4A5561"), Color.FromHex("#6B4A3A"), Color.FromHex("#3E5A4A"),
    ];
}
