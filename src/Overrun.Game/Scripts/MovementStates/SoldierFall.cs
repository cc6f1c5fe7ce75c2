using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.MovementStates;

/// <summary>
/// When the soldier's health reaches 0 he falls: his controls let go at once (no step, turn, reload
/// or shot), he topples forward onto his face over <see cref="fallSeconds"/> and lies there, away
/// from the camera behind him. The camera's follow point is left where his head was, so the view
/// stays on him as he goes down.
/// </summary>
public class SoldierFall : Component
{
    public MovementStateManager movement = null!;
    /// <summary>What moves, aims and fires the soldier; switched off for good once he is down.</summary>
    public Component[] controls = [];
    public Transform? cameraFollow;
    public float fallSeconds = 0.7f;
    /// <summary>How high his chest lies off the ground once he is down.</summary>
    public float lyingLift = 0.15f;

    private float fallen = -1;
    private Quaternion standing;
    private Vector3 feet;

    /// <summary>Whether he has fallen (he stays down whatever his health does after).</summary>
    public bool IsDown => fallen >= 0;

    protected override void OnUpdate()
    {
        if (!IsDown)
        {
            if (movement.currentHealth > 0) return;
            fallen = 0;
            standing = Transform.Rotation;
            feet = Transform.Position;
            cameraFollow?.SetParent(null, keepWorldPose: true);
        }
        // A pause and resume hands the controls back: he stays down all the same.
        foreach (var c in controls) if (Component.IsAlive(c) && c.Enabled) c.Enabled = false;
        fallen += Engine.Time.DeltaTime;
        float t = Math.Clamp(fallen / MathF.Max(fallSeconds, 1e-3f), 0, 1);
        float eased = t * t; // he goes slowly at first, then drops
        Transform.Rotation = standing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 * eased);
        Transform.Position = feet + new Vector3(0, lyingLift * eased, 0);
    }
}
