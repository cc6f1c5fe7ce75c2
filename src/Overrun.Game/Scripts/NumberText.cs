using System.Globalization;

namespace Overrun.Game.Scripts;

/// <summary>Numbers as the HUD and the log show them.</summary>
public static class NumberText
{
    // Whole numbers are what the labels mostly show (health, rounds); their texts are made once,
    // at start, so a label showing a value for the first time in the middle of play builds nothing.
    private const int Cached = 1024;
    private static readonly string[] Wholes = Enumerable.Range(0, Cached).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The shortest decimal text that reads back as the same float: 100, 87.5, 0.1.</summary>
    public static string General(float value)
    {
        if (value >= 0 && value < Cached && value == MathF.Floor(value) && !(value == 0 && float.IsNegative(value))) return Whole((int)value);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    public static string Integer(int value) => value >= 0 && value < Cached ? Whole(value) : value.ToString(CultureInfo.InvariantCulture);

    private static string Whole(int value) => Wholes[value];
}
