using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Networking;

/// <summary>
/// Streams its object's position, rotation, optionally one child's local position, and a set of
/// named animation parameters from the owner's copy, and plays them back on the other copies a
/// little behind the owner: about <see cref="bufferIntervals"/> send intervals, timed by the
/// owner's send times, interpolating between the two states around the playback time, carrying
/// the pose on for at most <see cref="maxExtrapolation"/> seconds when states stop, and jumping
/// (never easing) across a move longer than <see cref="teleportDistance"/>. Floats are
/// interpolated, booleans switch when the playback reaches the state that changed them, and
/// triggers fire once on each copy for each time the owner set them.
/// The animation side is reached through delegates that content code binds to the object's
/// animation controller, so this component does not depend on how animation is built. Every copy
/// must be set up alike: the stream is a list of values in the order of these fields.
/// </summary>
public sealed class NetworkTransformSync : NetworkBehaviour
{
    public bool syncPosition = true;
    public bool syncRotation = true;
    /// <summary>Streams only the turn about the vertical axis (4 bytes instead of 16), for an object that stays upright such as a character.</summary>
    public bool yawOnly;
    /// <summary>Two states farther apart than this are a respawn or teleport: the copy jumps instead of sliding.</summary>
    public float teleportDistance = 5f;
    /// <summary>How many of the owner's send intervals the copies run behind its newest state.</summary>
    public float bufferIntervals = 2f;
    /// <summary>Longest time, in seconds, a copy carries on along its last velocity when states stop; then it holds.</summary>
    public float maxExtrapolation = 0.2f;
    /// <summary>
    /// A child whose local position is streamed too and played back like the object's own, for
    /// example the point the character's rig and weapon aim at. Null streams none.
    /// </summary>
    public Transform? syncedChild;
    /// <summary>Float animation parameters streamed by name, in this order.</summary>
    public string[] floatParameters = [];
    /// <summary>Boolean animation parameters streamed by name, in this order.</summary>
    public string[] boolParameters = [];
    /// <summary>Trigger animation parameters streamed by name, in this order.</summary>
    public string[] triggerParameters = [];
    public Func<string, float>? getFloat;
    public Action<string, float>? setFloat;
    public Func<string, bool>? getBool;
    public Action<string, bool>? setBool;
    /// <summary>Owner's side: how many times the trigger has been set so far (a count that is never used up).</summary>
    public Func<string, int>? getTriggerCount;
    /// <summary>Other copies: fires the trigger.</summary>
    public Action<string>? setTrigger;

    private StreamPlayback? playback;
    private byte[] firedTriggers = [];
    private bool[] appliedBools = [];
    private bool hasBools;

    /// <summary>Whether a state from the owner has arrived on this copy.</summary>
    public bool HasReceived => playback?.Started ?? false;

    /// <summary>On the other copies: the owner's clock time (seconds) that the copy shows now.</summary>
    public double PlaybackTime => playback?.Time ?? 0;

    /// <summary>On the other copies: whether the copy is past the owner's newest state (carried on along its last velocity, or held).</summary>
    public bool IsExtrapolating => playback?.Extrapolating ?? false;

    /// <summary>On the other copies: how far behind the owner's newest state the playback aims to run, in seconds.</summary>
    public double PlaybackDelay => playback?.Delay ?? 0;

    protected internal override void OnUpdate()
    {
        if (playback is null || !playback.Started || IsMine) return;
        playback.BufferIntervals = bufferIntervals;
        playback.MaxExtrapolation = maxExtrapolation;
        playback.TeleportDistance = teleportDistance;
        playback.Advance(Engine.Time.UnscaledDeltaTime);
        Show();
    }

    protected internal override void OnStreamState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            if (syncPosition) stream.Write(Transform.Position);
            if (syncRotation && yawOnly) stream.Write(Rotations.ToEuler(Transform.Rotation).Y);
            else if (syncRotation) stream.Write(Transform.Rotation);
            if (syncedChild is not null) stream.Write(syncedChild.LocalPosition);
            foreach (var name in floatParameters) stream.Write(getFloat?.Invoke(name) ?? 0f);
            foreach (var name in boolParameters) stream.Write(getBool?.Invoke(name) ?? false);
            foreach (var name in triggerParameters) stream.Write(unchecked((byte)(getTriggerCount?.Invoke(name) ?? 0)));
            return;
        }
        playback ??= CreatePlayback();
        var state = playback.Rent(floatParameters.Length, boolParameters.Length, triggerParameters.Length);
        state.Time = stream.SendTime;
        state.Position = syncPosition ? stream.ReadVector3(Transform.Position) : Transform.Position;
        state.Rotation = !syncRotation ? Transform.Rotation
            : yawOnly ? Rotations.FromEuler(0f, stream.ReadFloat(Rotations.ToEuler(Transform.Rotation).Y), 0f)
            : stream.ReadQuaternion(Transform.Rotation);
        state.ChildPosition = syncedChild is null ? default : stream.ReadVector3(syncedChild.LocalPosition);
        for (int i = 0; i < state.Floats.Length; i++) state.Floats[i] = stream.ReadFloat();
        for (int i = 0; i < state.Bools.Length; i++) state.Bools[i] = stream.ReadBool();
        for (int i = 0; i < state.Triggers.Length; i++) state.Triggers[i] = stream.Read() is byte b ? b : (byte)0;
        bool first = !playback.Started;
        // The first state places the copy at once instead of sliding it in from where it was made.
        if (playback.Add(state) && first) Show();
    }

    private StreamPlayback CreatePlayback()
    {
        float rate = Network.SendRate;
        var made = new StreamPlayback(rate > 0 ? 1.0 / rate : 0.05)
        {
            BufferIntervals = bufferIntervals,
            MaxExtrapolation = maxExtrapolation,
            TeleportDistance = teleportDistance,
        };
        made.Reached = OnReached;
        return made;
    }

    /// <summary>A state the playback has come to: booleans that changed are applied, triggers set since the last one fire once.</summary>
    private void OnReached(StreamState state)
    {
        if (firedTriggers.Length != state.Triggers.Length)
        {
            // The first state only says where the counts stand: what happened before this copy saw the stream is not replayed.
            firedTriggers = (byte[])state.Triggers.Clone();
        }
        else
        {
            for (int i = 0; i < state.Triggers.Length; i++)
            {
                if (state.Triggers[i] == firedTriggers[i]) continue;
                firedTriggers[i] = state.Triggers[i];
                setTrigger?.Invoke(triggerParameters[i]);
            }
        }
        if (appliedBools.Length != state.Bools.Length) appliedBools = new bool[state.Bools.Length];
        for (int i = 0; i < state.Bools.Length; i++)
        {
            if (hasBools && appliedBools[i] == state.Bools[i]) continue;
            appliedBools[i] = state.Bools[i];
            setBool?.Invoke(boolParameters[i], state.Bools[i]);
        }
        hasBools = true;
    }

    private void Show()
    {
        if (!playback!.Sample(out var from, out var to, out float t, out var position, out var child)) return;
        if (syncPosition) Transform.Position = position;
        if (syncRotation) Transform.Rotation = to is null ? from.Rotation : Quaternion.Slerp(from.Rotation, to.Rotation, t);
        if (syncedChild is not null) syncedChild.LocalPosition = child;
        for (int i = 0; i < from.Floats.Length; i++)
            setFloat?.Invoke(floatParameters[i], to is null ? from.Floats[i] : from.Floats[i] + (to.Floats[i] - from.Floats[i]) * t);
    }
}
