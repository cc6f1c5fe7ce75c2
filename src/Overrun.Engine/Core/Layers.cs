namespace Overrun.Engine.Core;

/// <summary>The 32 physics layers. The engine names only the two it gives meaning to; games name the rest.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    public static string Name(int layer) => layer switch
    {
        Default => "Default",
        IgnoreRaycast => "Ignore Raycast",
        >= 0 and < Count => "Layer " + layer,
        _ => throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31"),
    };

    public static bool IsValid(int layer) => layer is >= 0 and < Count;
}
