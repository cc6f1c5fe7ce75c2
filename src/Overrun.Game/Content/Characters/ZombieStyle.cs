/*
 * Keeps the build, colours and timings of three zombie kinds as shared records and derives
 * recoloured looks from them. A caller picks a record with Of and then asks it for ColorsFor;
 * build and timings stay the same whichever variant is chosen. The variant colours come from three
 * small tables indexed by the variant, the kind's numeric value or both, so renumbering ZombieKind
 * changes how the variants look.
 */
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>What sets one kind of zombie apart: its build, its colours and the timing of its moves (seconds).</summary>
internal sealed record ZombieStyle(
    ZombieKind Kind,
    BodyBuild Build,
    BodyColors Colors,
    float WalkCycle,
    float RunCycle,
    float AttackCycle,
    float BlowAt,
    float DyingLength,
    /// <summary>How far forward the arms reach while walking (degrees of shoulder pitch, negative is forward).</summary>
    float WalkReach,
    /// <summary>How much the dragging leg lags the good one (0 none, 1 drags stiff).</summary>
    float Drag)
{
    /// <summary>
    /// The same kind in another skin tone and other clothes: <paramref name="variant"/> picks one of
    /// a few (0 is the kind's own), so a crowd of one kind does not look cloned.
    /// </summary>
    public BodyColors ColorsFor(int variant)
    {
        // C#'s % keeps the sign of its left operand, so the remainder is shifted up and taken
        // again to land in 0 to 2: -1 gives -1, then 2, and 5 gives 2. A caller can therefore pass
        // any running number.
        int i = ((variant % Variants) + Variants) % Variants;
        if (i == 0) return Colors;
        // Adding the kind's number to the index makes two kinds start at different places in the
        // tables for the same variant. Sleeves that are null stay null; otherwise they take the
        // very tone the skin gets, so bare arms keep matching the body.
        return Colors with
        {
            Skin = SkinTones[(i + (int)Kind) % SkinTones.Length],
            Shirt = Mix(Colors.Shirt * ShirtShades[i], ShirtTints[(i + (int)Kind * 2) % ShirtTints.Length]),
            Trousers = Colors.Trousers * (i == 1 ? 0.8f : 1.15f),
            Sleeves = Colors.Sleeves is null ? null : SkinTones[(i + (int)Kind) % SkinTones.Length],
        };
    }

    /// <summary>
    /// Adds channel by channel and caps at 1, so 0.95 + 0.12 gives 1. Alpha comes from the first
    /// colour alone, which is why the tints can carry an alpha of 0.
    /// </summary>
    private static Color Mix(Color c, Color add) => new(MathF.Min(1f, c.R + add.R), MathF.Min(1f, c.G + add.G), MathF.Min(1f, c.B + add.B), c.A);

    /// <summary>How many looks each kind comes in.</summary>
    public const int Variants = 3;

    private static readonly Color[] SkinTones = [Color.FromHex("#8FA36B"), Color.FromHex("#A3A887"), Color.FromHex("#7F9470"), Color.FromHex("#B0A48A")];
    /// <summary>
    /// Indexed by the variant directly, without wrapping, so it needs at least as many entries as
    /// Variants; the other two tables wrap by their own length.
    /// </summary>
    private static readonly float[] ShirtShades = [1f, 0.7f, 0.85f];
    private static readonly Color[] ShirtTints = [new(0.12f, 0.02f, 0f, 0f), new(0f, 0.06f, 0.1f, 0f), new(0.08f, 0.08f, 0.02f, 0f)];

    /// <summary>
    /// Any kind without a case of its own gets the walker's style, so a new kind needs an entry
    /// here to look different.
    /// </summary>
    public static ZombieStyle Of(ZombieKind kind) => kind switch
    {
        ZombieKind.Brute => Brute,
        ZombieKind.Runner => Runner,
        _ => Walker,
    };

    public static readonly ZombieStyle Walker = new(
        ZombieKind.Walker,
        new BodyBuild { TorsoWidth = 0.3f, TorsoDepth = 0.18f, Thickness = 0.85f, UpperLeg = 0.47f, LowerLeg = 0.46f, Hunch = 10f },
        new BodyColors(
            Skin: Color.FromHex("#8FA36B"), Shirt: Color.FromHex("#5A6E8C"), Trousers: Color.FromHex("#5B4636"),
            Boots: Color.FromHex("#2E2A26"), Hair: Color.FromHex("#2B2B22"), Eyes: Color.FromHex("#D8E65A"))
        { Rags = Color.FromHex("#3E4D63"), BareArm = -1, Wound = Color.FromHex("#5A1A16"), Mouth = Color.FromHex("#3A1010") },
        WalkCycle: 1.3f, RunCycle: 0.8f, AttackCycle: 1.2f, BlowAt: 0.55f, DyingLength: 1.6f, WalkReach: -78f, Drag: 0.5f);

    /// <summary>
    /// Sleeves have the same colour as the skin, which makes ColorsFor recolour both together. The
    /// blow lands 0.8 s into a 1.5 s attack, just past its middle.
    /// </summary>
    public static readonly ZombieStyle Brute = new(
        ZombieKind.Brute,
        new BodyBuild
        {
            TorsoWidth = 0.48f,
            TorsoDepth = 0.3f,
            Thickness = 1.5f,
            UpperLeg = 0.42f,
            LowerLeg = 0.4f,
            Chest = 0.32f,
            HeadRadius = 0.1f,
            UpperArm = 0.33f,
            LowerArm = 0.31f,
            Hunch = 14f,
            HipWidth = 0.13f,
        },
        new BodyColors(
            Skin: Color.FromHex("#6F7D5E"), Shirt: Color.FromHex("#6B2A24"), Trousers: Color.FromHex("#3A3A3E"),
            Boots: Color.FromHex("#1E1E1E"), Hair: Color.FromHex("#1A1A14"), Eyes: Color.FromHex("#F05A2A"))
        { Sleeves = Color.FromHex("#6F7D5E"), Rags = Color.FromHex("#4A1C18"), Wound = Color.FromHex("#4A1010"), Mouth = Color.FromHex("#300C0C"), Belt = Color.FromHex("#3A2A1A") },
        WalkCycle: 1.5f, RunCycle: 0.9f, AttackCycle: 1.5f, BlowAt: 0.8f, DyingLength: 2.0f, WalkReach: -35f, Drag: 0.2f);

    /// <summary>
    /// Has the shortest cycles of the three and the deepest hunch; its blow comes 0.4 s into a 0.9
    /// s attack.
    /// </summary>
    public static readonly ZombieStyle Runner = new(
        ZombieKind.Runner,
        new BodyBuild
        {
            TorsoWidth = 0.28f,
            TorsoDepth = 0.17f,
            Thickness = 0.8f,
            UpperLeg = 0.43f,
            LowerLeg = 0.43f,
            UpperArm = 0.32f,
            LowerArm = 0.31f,
            Hunch = 30f,
        },
        new BodyColors(
            Skin: Color.FromHex("#9A9E8C"), Shirt: Color.FromHex("#8C7A3A"), Trousers: Color.FromHex("#4D5A46"),
            Boots: Color.FromHex("#2A2A2A"), Hair: Color.FromHex("#7E8272"), Eyes: Color.FromHex("#F6F6C0"))
        { Rags = Color.FromHex("#6B5C2A"), BareArm = 1, LongSleeves = true, Wound = Color.FromHex("#5A1A16"), Mouth = Color.FromHex("#3A1010") },
        WalkCycle: 1.1f, RunCycle: 0.6f, AttackCycle: 0.9f, BlowAt: 0.4f, DyingLength: 1.4f, WalkReach: -55f, Drag: 0.1f);
}
