using Overrun.Engine.UI;

namespace Overrun.Game.Scripts;

/// <summary>The rifles' counting of rounds: the magazine and the reserve (a number of rounds), for the single-player and the networked rifle.</summary>
public static class RifleAmmo
{
    public const int ReserveCap = 610;
    public const int ReserveCapThreshold = 580;
    public const int RoundsPerPickup = 30;

    /// <summary>The counts after a reload: the magazine is filled from the reserve as far as it goes.</summary>
    public static (int Current, int Reserve) Reloaded(int current, int reserve, int maxBullets)
    {
        int total = reserve + current;
        return total >= maxBullets ? (maxBullets, total - maxBullets) : (total, 0);
    }

    /// <summary>The counts after an ammunition pickup: a full reserve is capped, an empty magazine is filled, else the reserve grows.</summary>
    public static (int Current, int Reserve) PickedUp(int current, int reserve, int maxBullets)
    {
        if (reserve > ReserveCapThreshold) return (current, ReserveCap);
        if (current == 0) return (Math.Min(maxBullets, RoundsPerPickup), reserve);
        return (current, reserve + RoundsPerPickup);
    }

    /// <summary>One round out of the magazine, if any is left (a shot on an empty magazine still goes off), shown on <paramref name="label"/>.</summary>
    public static void Spend(ref int current, Label? label)
    {
        if (current <= 0) return;
        current -= 1;
        if (label is not null) label.Text = NumberText.Integer(current);
    }

    /// <summary>Shows both counts, the magazine first.</summary>
    public static void Show(Label? currentLabel, Label? reserveLabel, int current, int reserve)
    {
        if (currentLabel is not null) currentLabel.Text = NumberText.Integer(current);
        if (reserveLabel is not null) reserveLabel.Text = NumberText.Integer(reserve);
    }
}
