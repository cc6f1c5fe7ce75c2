using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts;

/// <summary>Shows how many zombies still stand in the level, and when the last one falls, that the town is clear.</summary>
public class ZombieCounter : Component
{
    public Label label = null!;
    public float interval = 0.5f;

    private float untilCount;
    private int shown = -1;

    /// <summary>Zombies standing at the last count (−1 before the first); one that is dying no longer stands.</summary>
    public int Standing => shown;

    /// <summary>The most that ever stood at once: with no zombie added later, those missing from it were killed.</summary>
    public int MostStanding { get; private set; }

    /// <summary>
    /// Whether zombies are still to rise: in a fresh level an empty town is not clear until one has
    /// stood. A continued run places all of its zombies at once, and may have none left.
    /// </summary>
    public bool zombiesToCome = true;

    /// <summary>Whether the last zombie has fallen.</summary>
    public bool IsClear => shown == 0 && (MostStanding > 0 || !zombiesToCome);

    protected override void OnUpdate()
    {
        untilCount -= Engine.Time.UnscaledDeltaTime;
        if (untilCount > 0) return;
        untilCount = interval;
        Recount();
    }

    /// <summary>Counts the standing zombies now, between the regular counts (a run saved at once must not miss the latest kills).</summary>
    public void Recount()
    {
        int standing = 0;
        var roots = Engine.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Zombie>() is { IsDying: false }) standing++;
        MostStanding = Math.Max(MostStanding, standing);
        if (standing == shown) return;
        shown = standing;
        label.Text = standing > 0 ? "ZOMBIES LEFT  " + NumberText.Integer(standing) : "THE TOWN IS CLEAR";
    }
}
