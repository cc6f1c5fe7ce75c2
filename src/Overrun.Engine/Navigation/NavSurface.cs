using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// Bakes the scene's walkable area from its static colliders when the scene starts: every enabled,
/// solid collider on <see cref="Layers"/> that no rigid body, mover or agent carries is ground
/// or obstacle. Place one in each level that has agents.
/// </summary>
public sealed class NavSurface : Component
{
    public LayerMask Layers { get; set; } = LayerMask.Everything;
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;
    public float MaxStepHeight { get; set; } = 0.4f;
    public float CellSize { get; set; } = 0.25f;
    /// <summary>The baked square's corners on the ground plane (x, z); null bakes around every collider.</summary>
    public Vector2? BoundsMin { get; set; }
    public Vector2? BoundsMax { get; set; }

    protected internal override void OnStart() => Bake();

    /// <summary>Bakes now from the colliders as they stand and makes the result the active area.</summary>
    public NavArea Bake()
    {
        var input = new NavBakeInput
        {
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            MaxStepHeight = MaxStepHeight,
            CellSize = CellSize,
            BoundsMin = BoundsMin,
            BoundsMax = BoundsMax,
        };
        var physics = Engine.Module<PhysicsWorld>();
        foreach (var collider in physics.Colliders)
            if (IsStaticGeometry(collider)) Add(input, collider);
        return Engine.Module<NavigationSystem>().Bake(input);
    }

    private bool IsStaticGeometry(Collider c) =>
        c.IsActiveAndEnabled && !c.IsTrigger && c.AttachedRigidbody is null && c is not CharacterMover
        && Layers.Contains(c.SceneObject.Layer) && c.GetComponent<NavAgent>() is null;

    private static void Add(NavBakeInput input, Collider collider)
    {
        var t = collider.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 centre = t.TransformPoint(collider.Center);
        switch (collider)
        {
            case BoxCollider box:
                input.AddBox(centre, box.Size * scale * 0.5f, t.Rotation);
                break;
            case SphereCollider sphere:
                input.AddSphere(centre, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case CapsuleCollider capsule:
                {
                    Vector3 axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                    float r = capsule.Radius * MathF.Max(scale.X, scale.Z);
                    float half = MathF.Max(0f, capsule.Height * 0.5f * (capsule.Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y }) - r);
                    Vector3 worldAxis = t.TransformDirection(axis);
                    input.AddCapsule(centre - worldAxis * half, centre + worldAxis * half, r);
                    break;
                }
        }
    }
}
