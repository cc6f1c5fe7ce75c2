namespace Overrun.Game.Scripts.Save;

/// <summary>The soldier in a saved run: where he stands and looks, his health, his magazine and his reserve of rounds.</summary>
public sealed class SavedPlayer
{
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }
    public float Pitch { get; set; }
    public float Health { get; set; } = 100;
    public int Magazine { get; set; }
    public int Reserve { get; set; }

    internal bool IsValid() =>
        SavedZombie.IsPoint(Position) && float.IsFinite(Yaw) && float.IsFinite(Pitch)
        && float.IsFinite(Health) && Health > 0 && Health <= 1000
        && Magazine is >= 0 and <= 1000 && Reserve is >= 0 and <= 100_000;
}
