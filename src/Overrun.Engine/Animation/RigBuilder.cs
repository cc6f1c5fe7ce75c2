using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Applies the <see cref="Rig"/>s on this object and below it after the animated pose, once per
/// frame in the animation system's late step. Switching it off leaves the plain animated pose.
/// </summary>
public sealed class RigBuilder : Component
{
    private readonly List<Rig> rigs = new();
    private bool collected;

    public IReadOnlyList<Rig> Rigs
    {
        get { Collect(); return rigs; }
    }

    /// <summary>Finds the rigs and their constraints again.</summary>
    public void Refresh()
    {
        collected = false;
        foreach (var r in rigs) r.Refresh();
    }

    protected internal override void OnEnable() => Engine.Module<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Engine.Module<AnimationSystem>().Remove(this);
        Collect();
        for (int i = rigs.Count - 1; i >= 0; i--)
            if (!rigs[i].IsDestroyed) rigs[i].Restore();
    }

    /// <summary>Applies every enabled rig now; the animation system calls it once per frame.</summary>
    public void Apply()
    {
        Collect();
        for (int i = 0; i < rigs.Count; i++)
        {
            var rig = rigs[i];
            if (rig.IsDestroyed) continue;
            if (rig.IsActiveAndEnabled) rig.Apply();
            else rig.Restore();
        }
    }

    private void Collect()
    {
        if (collected) return;
        rigs.Clear();
        SceneObject.GetComponentsInChildren(rigs, includeInactive: true);
        collected = true;
    }
}
