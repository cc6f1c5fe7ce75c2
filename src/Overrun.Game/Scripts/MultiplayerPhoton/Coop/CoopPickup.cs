using System.Numerics;
using Overrun.Engine.Core;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// A pickup of the co-op room, shared by every game: the player who walks into it asks the horde's
/// game for it, and the first to ask has it; it goes from every game at once. Health restores the
/// taker's health, ammunition refills his rifle.
/// </summary>
public class CoopPickup : Component
{
    public Horde horde = null!;
    public int id;
    public bool isHealth;
    /// <summary>The supply place it lies at, or −1 for one a zombie dropped.</summary>
    public int place = -1;
    /// <summary>Game time at which the horde's game takes it away untaken; never for supply.</summary>
    public double expiresAt = double.PositiveInfinity;
    /// <summary>How near the soldier's feet come to take it.</summary>
    public float reach = 0.9f;

    private double askedAt = double.NegativeInfinity;

    /// <summary>Seconds before this game asks again for a pickup it asked for and has not heard of.</summary>
    private const double AskAgainAfter = 1;

    protected override void OnUpdate()
    {
        if (horde.OwnSoldier() is not { } soldier || soldier.IsDown) return;
        var d = soldier.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > reach * reach || MathF.Abs(d.Y) > 1.5f) return;
        double now = Engine.Time.GameTime;
        if (now - askedAt < AskAgainAfter) return;
        askedAt = now;
        horde.AskForPickup(id);
    }
}
