using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// A group of constraints: every <see cref="RigConstraint"/> on this object and below it, applied in
/// hierarchy order (so a body aim runs before the hand aims and the hand before the arm's reach),
/// all scaled by <see cref="Weight"/>.
/// </summary>
public sealed class Rig : Component
{
    private readonly List<RigConstraint> constraints = new();
    private bool collected;
    private float weight = 1f;

    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<RigConstraint> Constraints
    {
        get { Collect(); return constraints; }
    }

    /// <summary>Finds the constraints again (after adding or removing some).</summary>
    public void Refresh() => collected = false;

    internal void Apply()
    {
        Collect();
        for (int i = 0; i < constraints.Count; i++)
        {
            var c = constraints[i];
            if (c.IsDestroyed) continue;
            if (c.IsActiveAndEnabled) c.Apply(weight);
            else c.Restore();
        }
    }

    internal void Restore()
    {
        Collect();
        for (int i = constraints.Count - 1; i >= 0; i--) constraints[i].Restore();
    }

    private void Collect()
    {
        if (collected) return;
        constraints.Clear();
        SceneObject.GetComponentsInChildren(constraints, includeInactive: true);
        collected = true;
    }
}
