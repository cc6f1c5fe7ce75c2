namespace Overrun.Game.Scripts.Save;

/// <summary>A zombie still standing in a saved run: its kind (the template's name), place, facing and health.</summary>
public sealed class SavedZombie
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }
    public float Health { get; set; }

    internal bool IsValid() => Kind is { Length: > 0 } && IsPoint(Position) && float.IsFinite(Yaw) && float.IsFinite(Health) && Health is >= 0 and <= 100_000;

    internal static bool IsPoint(float[]? p) =>
        p is { Length: 3 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(p[2])
        && MathF.Abs(p[0]) < 1e5f && MathF.Abs(p[1]) < 1e5f && MathF.Abs(p[2]) < 1e5f;
}
