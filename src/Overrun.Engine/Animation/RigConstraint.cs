using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// A constraint of a <see cref="Rig"/>, applied to the animated pose every frame. At
/// <see cref="Weight"/> 0 the pose stays as animated; at 1 the constraint applies fully.
/// </summary>
public abstract class RigConstraint : Component
{
    private float weight = 1f;

    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Applies the constraint at <see cref="Weight"/> × <paramref name="rigWeight"/>.</summary>
    internal abstract void Apply(float rigWeight);

    /// <summary>Returns the bones this constraint turned to their unconstrained pose.</summary>
    internal abstract void Restore();
}
