using System.Globalization;

namespace Overrun.Game.Scripts;

/// <summary>Numbers as the HUD and the log show them.</summary>
public static class NumberText
{
    /// <summary>The shortest decimal text that reads back as the same float: 100, 87.5, 0.1.</summary>
    public static string General(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);
}
