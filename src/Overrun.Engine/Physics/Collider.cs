using Overrun.Engine.Core;

namespace Overrun.Engine.Physics;

/// <summary>Base of the box, sphere and capsule colliders.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but never blocks or pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
