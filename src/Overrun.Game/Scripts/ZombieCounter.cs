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

    protected override void OnUpdate()
    {
        untilCount -= Engine.Time.UnscaledDeltaTime;
        if (untilCount > 0) return;
        untilCount = interval;
        int standing = 0;
        var roots = Engine.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Zombie>() is { } z && (z.currentHealth > 0 || !z.IsStarted)) standing++;
        if (standing == shown) return;
        shown = standing;
        label.Text = standing > 0 ? "ZOMBIES LEFT  " + NumberText.Integer(standing) : "THE TOWN IS CLEAR";
    }
}
