using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Networking;

/// <summary>
/// Streams its object's position, rotation and a set of named animation parameters from the
/// owner's copy, and eases the other copies toward the latest state it received. The animation
/// side is reached through four delegates that content code binds to the object's animation
/// controller, so this component does not depend on how animation is built.
/// </summary>
public sealed class NetworkTransformSync : NetworkBehaviour
{
    public bool syncPosition = true;
    public bool syncRotation = true;
    /// <summary>Easing rates per second toward the received state.</summary>
    public float positionRate = 15f;
    public float rotationRate = 15f;
    /// <summary>A received position farther than this is jumped to at once (respawn, teleport).</summary>
    public float teleportDistance = 5f;
    /// <summary>Float animation parameters streamed by name, in this order.</summary>
    public string[] floatParameters = [];
    /// <summary>Boolean animation parameters streamed by name, in this order.</summary>
    public string[] boolParameters = [];
    public Func<string, float>? getFloat;
    public Action<string, float>? setFloat;
    public Func<string, bool>? getBool;
    public Action<string, bool>? setBool;

    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.Identity;
    private bool hasTarget;

    /// <summary>Whether a state from the owner has arrived on this copy.</summary>
    public bool HasReceived => hasTarget;

    protected internal override void OnUpdate()
    {
        if (!hasTarget || IsMine) return;
        float dt = Engine.Time.DeltaTime;
        if (syncPosition)
        {
            var position = Transform.Position;
            Transform.Position = Vector3.Distance(position, targetPosition) > teleportDistance
                ? targetPosition
                : position + (targetPosition - position) * Math.Clamp(positionRate * dt, 0f, 1f);
        }
        if (syncRotation)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, Math.Clamp(rotationRate * dt, 0f, 1f));
    }

    protected internal override void OnStreamState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            if (syncPosition) stream.Write(Transform.Position);
            if (syncRotation) stream.Write(Transform.Rotation);
            foreach (var name in floatParameters) stream.Write(getFloat?.Invoke(name) ?? 0f);
            foreach (var name in boolParameters) stream.Write(getBool?.Invoke(name) ?? false);
            return;
        }
        if (syncPosition) targetPosition = stream.ReadVector3(Transform.Position);
        if (syncRotation) targetRotation = stream.ReadQuaternion(Transform.Rotation);
        if (!hasTarget)
        {
            // The first state places the copy at once instead of sliding it in from where it was made.
            if (syncPosition) Transform.Position = targetPosition;
            if (syncRotation) Transform.Rotation = targetRotation;
            hasTarget = true;
        }
        foreach (var name in floatParameters) setFloat?.Invoke(name, stream.ReadFloat());
        foreach (var name in boolParameters) setBool?.Invoke(name, stream.ReadBool());
    }
}
