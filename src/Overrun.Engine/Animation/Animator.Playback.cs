/*
 * Steps an animator once per frame and turns its controller's layers into bone poses. Evaluate
 * binds the bones when the compiled controller changes, then for each layer advances time, fires
 * the clip events passed and starts at most one transition; WritePose then blends all layers and
 * sets the transforms. State times are normalized (1 is one playback), so the clips of a blend
 * share one phase. An event may run game code that switches state, swaps the controller or
 * disables the animator, so the step checks for that after raising one. The blend weights and sums
 * are shared scratch arrays that hold good only until the next state or layer uses them.
 */
using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

// The per-frame step: transitions, playback times, events and the blended pose.
public sealed partial class Animator
{
    /// <summary>
    /// Bounds the event scan of a looping clip when one step spans a huge number of playbacks;
    /// events beyond the bound are dropped.
    /// </summary>
    private const int MaxLoopsPerFrame = 1000;

    /// <summary>
    /// Index b means the same bone in each per-bone array, following the compiled controller's
    /// BoneNames. An entry is null when no object of that name was found, which keeps the indices
    /// aligned.
    /// </summary>
    private Transform?[] bones = [];
    private Quaternion[] restRotations = [];
    private Vector3[] restPositions = [];
    private Quaternion[] poseRotations = [];
    private Vector3[] posePositions = [];
    /// <summary>
    /// Quaternions are summed as plain vectors and normalized later in Fill; the matching weight
    /// tells how much of the bone the clips covered.
    /// </summary>
    private Vector4[] rotationSums = [];
    private float[] rotationWeights = [];
    private Vector3[] positionSums = [];
    private float[] positionWeights = [];
    private bool[][] layerMasks = [];
    /// <summary>
    /// Overwritten by each ComputeBlendWeights call, so read it before computing another state's
    /// weights.
    /// </summary>
    private float[] blendWeights = [];
    /// <summary>
    /// Keyed by method name and dependent only on this object's components, so entries stay valid
    /// when the controller is swapped.
    /// </summary>
    private readonly Dictionary<string, EventReceiver[]> receivers = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at −1, which no component count equals, so the first step searches for receivers.
    /// </summary>
    private int receiverComponentCount = -1;

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds and writes the pose. The animation system calls it once per frame.</summary>
    public void Evaluate(float deltaTime)
    {
        if (controller is null) return;
        // Compared by reference. Parameters and layer states survive a changed controller as long
        // as its layer count is the same; otherwise the layer arrays no longer fit and Reset
        // rebuilds them.
        if (compiled != controller.GetCompiled())
        {
            // First use, or the controller was changed after this animator bound it.
            if (layers.Length != controller.Layers.Count) Reset();
            Bind();
        }
        var c = compiled!;
        // Components added after this one (the rest of a character) are found before any event fires.
        if (SceneObject.Components.Count != receiverComponentCount) FindAllReceivers(SceneObject.Components);
        // Speed scales cross-fades as well as playback, since both advance by this value.
        float dt = deltaTime * Speed;
        for (int l = 0; l < layers.Length; l++)
        {
            // Time moves before transitions are tested, because exit times look at the span from
            // PreviousTime to Time of this step.
            Advance(l, dt);
            // An event may have ended this animator or replaced what c and the layer arrays
            // describe. No pose is written then; the next step starts from the new state.
            if (IsDestroyed || !IsEnabledNow || compiled != c) return;
            CheckTransitions(l);
        }
        WritePose(c);
    }

    /// <summary>
    /// Resolves bone names to transforms and sizes the per-bone arrays. The rest pose is whatever
    /// the bones show at this moment.
    /// </summary>
    private void Bind()
    {
        var c = compiled = controller!.GetCompiled();
        int n = c.BoneNames.Length;
        bones = new Transform?[n];
        restRotations = new Quaternion[n];
        restPositions = new Vector3[n];
        for (int b = 0; b < n; b++)
        {
            var t = Transform.SceneObject.Name == c.BoneNames[b] ? Transform : Transform.FindDeep(c.BoneNames[b]);
            bones[b] = t;
            restRotations[b] = t?.LocalRotation ?? Quaternion.Identity;
            restPositions[b] = t?.LocalPosition ?? Vector3.Zero;
        }
        poseRotations = new Quaternion[n];
        posePositions = new Vector3[n];
        rotationSums = new Vector4[n];
        rotationWeights = new float[n];
        positionSums = new Vector3[n];
        positionWeights = new float[n];
        layerMasks = new bool[layers.Length][];
        for (int l = 0; l < layers.Length; l++)
        {
            var mask = controller.Layers[l].Mask;
            layerMasks[l] = new bool[n];
            // Masks are resolved to flags once here, so the pose loop does no hierarchy tests.
            // Without a mask the layer affects every bone.
            for (int b = 0; b < n; b++) layerMasks[l][b] = mask is null || (bones[b] is { } t && mask.Contains(t, Transform));
        }
        // Sized for the blend with the most children, so that computing weights needs no
        // allocation per frame.
        int widest = 1;
        foreach (var layer in controller.Layers)
            foreach (var s in layer.States)
                widest = Math.Max(widest, s.Blend?.Children.Count ?? 1);
        blendWeights = new float[widest];
    }

    // ---- Time and events ----

    private void Advance(int l, float dt)
    {
        ref var layer = ref layers[l];
        if (layer.State < 0) return;
        var c = compiled!;
        int version = layer.Version;
        if (layer.FromState >= 0)
        {
            // The outgoing state keeps playing while it fades but raises no events; only the
            // current state does.
            layer.FromTime += dt / StateLength(c, l, layer.FromState);
            layer.FadeElapsed += dt;
        }
        double before = layer.Time;
        layer.PreviousTime = before;
        // With a 2 s clip at state speed 2 the length is 1 s, so a dt of 0.1 adds 0.1. An infinite
        // length adds 0 and the state stands still.
        layer.Time = before + dt / StateLength(c, l, layer.State);
        bool fresh = layer.FreshStart;
        layer.FreshStart = false;
        // Layer versions restart when the controller is set, so resets is compared as well.
        int generation = resets;
        FireStateEvents(l, layer.State, before, layer.Time, fresh);
        // Indexes layers again instead of using the ref: an event that set the controller has
        // replaced the array, and the ref would still point into the old one.
        if (IsDestroyed || resets != generation || layers[l].Version != version) return;
        if (layers[l].FromState >= 0 && layers[l].FadeElapsed >= layers[l].FadeDuration) layers[l].FromState = -1;
    }

    /// <summary>Seconds one playback of a state lasts: its clip's length, or the weighted length of its blend.</summary>
    private float StateLength(AnimatorController.Compiled c, int l, int state)
    {
        var clips = c.StateClips[l][state];
        var speed = controller!.Layers[l].States[state].Speed;
        if (clips.Length == 0) return float.PositiveInfinity;
        float length;
        if (clips.Length == 1) length = c.Clips[clips[0]].Clip.Length;
        else
        {
            ComputeBlendWeights(c, l, state);
            length = 0f;
            // Weights 0.25 and 0.75 on clips of 1 s and 0.8 s give 0.85 s, so the cycle time
            // shifts smoothly as the blend parameters move.
            for (int i = 0; i < clips.Length; i++) length += blendWeights[i] * c.Clips[clips[i]].Clip.Length;
        }
        return speed > 0f ? length / speed : float.PositiveInfinity;
    }

    private void ComputeBlendWeights(AnimatorController.Compiled c, int l, int state)
    {
        var (x, y) = c.BlendParameters[l][state];
        var blend = controller!.Layers[l].States[state].Blend!;
        blend.ComputeWeights(new Vector2(values[x], values[y]), blendWeights.AsSpan(0, blend.Children.Count));
    }

    /// <summary>
    /// Raises the events in the span after from, up to and including to. Leaving out from keeps an
    /// event that ended the last step from firing twice; a fresh state includes it, so an event at
    /// time 0 is not lost.
    /// </summary>
    private void FireStateEvents(int l, int state, double from, double to, bool fresh)
    {
        var c = compiled!;
        var clips = c.StateClips[l][state];
        if (clips.Length == 0) return;
        int pick = 0;
        if (clips.Length > 1)
        {
            // In a blend only the strongest clip raises events, so footfalls are not doubled.
            ComputeBlendWeights(c, l, state);
            // On equal weights the earlier child wins.
            for (int i = 1; i < clips.Length; i++)
                if (blendWeights[i] > blendWeights[pick]) pick = i;
        }
        var clip = c.Clips[clips[pick]].Clip;
        var events = clip.Events;
        if (events.Count == 0 || (to <= from && !fresh)) return;
        int version = layers[l].Version, generation = resets;
        if (!clip.Loop)
        {
            // Time keeps growing past 1 after the clip has ended, but no event lies beyond 1, so
            // none repeats.
            double end = Math.Min(to, 1.0);
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time / clip.Length;
                if ((at > from || (fresh && at >= from)) && at <= end && !Raise(events[i].MethodName, l, version, generation)) return;
            }
            return;
        }
        // Visits each playback the step touches. A 2 s clip with an event at 0.5 s, stepped from
        // 0.9 to 1.3, tests 0.25 for k = 0 (already past) and 1.25 for k = 1, which fires.
        long first = (long)Math.Floor(from), last = Math.Min((long)Math.Floor(to), first + MaxLoopsPerFrame);
        for (long k = first; k <= last; k++)
            for (int i = 0; i < events.Count; i++)
            {
                double at = k + events[i].Time / clip.Length;
                if ((at > from || (fresh && at >= from)) && at <= to && !Raise(events[i].MethodName, l, version, generation)) return;
            }
    }

    /// <summary>Calls the method on every enabled component of this object that has it; false when the call changed this layer's state or the controller.</summary>
    private bool Raise(string method, int l, int version, int generation)
    {
        var list = SceneObject.Components;
        if (list.Count != receiverComponentCount) FindAllReceivers(list);
        // Covers names the full search did not see, such as those of a controller set later while
        // the component count stayed the same.
        if (!receivers.TryGetValue(method, out var targets)) targets = FindReceivers(list, method);
        if (targets.Length == 0 && FirstReport(0x4556L << 32 | (uint)StringToHash(method))) LogError($"Animation event \"{method}\" on '{OwnerName}' has no receiver");
        var engine = Engine;
        // All enabled receivers get the call even if an earlier one switches the state; the check
        // below only stops further events.
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i].Component;
            if (target.IsActiveAndEnabled) engine.Guard(target, targets[i].Call);
        }
        return !IsDestroyed && IsEnabledNow && resets == generation && layers[l].Version == version;
    }

    /// <summary>
    /// Finds the receivers of every event the controller's clips raise at once, at the first frame
    /// the animator plays, so that the first time each event fires (a zombie's first blow, say)
    /// costs nothing in the middle of play.
    /// </summary>
    private void FindAllReceivers(IReadOnlyList<Component> list)
    {
        receivers.Clear();
        receiverComponentCount = list.Count;
        if (controller is null) return;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                if (state.Clip is { } clip) FindReceivers(list, clip);
                if (state.Blend is { } blend)
                    foreach (var child in blend.Children) FindReceivers(list, child.Clip);
            }
    }

    private void FindReceivers(IReadOnlyList<Component> list, AnimationClip clip)
    {
        var events = clip.Events;
        // Clips often share event names; each name needs one search.
        for (int i = 0; i < events.Count; i++)
            if (!receivers.ContainsKey(events[i].MethodName)) FindReceivers(list, events[i].MethodName);
    }

    private EventReceiver[] FindReceivers(IReadOnlyList<Component> list, string method)
    {
        var found = new List<EventReceiver>();
        for (int i = 0; i < list.Count; i++)
            if (MethodCache.Find(list[i].GetType(), method) is { } call) found.Add(new EventReceiver(list[i], call));
        var targets = found.ToArray();
        // An empty result is stored too, so a method nobody has is not searched for on each event.
        receivers[method] = targets;
        return targets;
    }

    // ---- Transitions ----

    private void CheckTransitions(int l)
    {
        // Any-state transitions go before the state's own, and within a list the first ready one
        // wins. The new state's first events fire in the next step.
        ref var layer = ref layers[l];
        if (layer.State < 0) return;
        var def = controller!.Layers[l];
        foreach (var t in def.AnyStateTransitions)
        {
            if (t.To.Index == layer.State && !t.CanTransitionToSelf) continue;
            if (Ready(t, ref layer)) { Start(t, ref layer); return; }
        }
        foreach (var t in def.States[layer.State].Transitions)
            if (Ready(t, ref layer)) { Start(t, ref layer); return; }
    }

    /// <summary>
    /// All conditions must hold in the same step as the exit time; with neither conditions nor exit
    /// time the transition is ready at once.
    /// </summary>
    private bool Ready(AnimatorTransition t, ref LayerRuntime layer)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(values[conditions[i].Parameter])) return false;
        if (t.ExitTime is not { } exit) return true;
        var state = t.To.Layer.States[layer.State];
        if (!state.Loops) return layer.Time >= exit;
        // A looping state passes its exit time once per playback.
        return Math.Floor(layer.Time - exit) > Math.Floor(layer.PreviousTime - exit) || (layer.Time == exit);
    }

    private void Start(AnimatorTransition t, ref LayerRuntime layer)
    {
        var conditions = t.Conditions;
        // Using up the trigger here means layers checked later in this step no longer see it.
        // Other parameter types keep their values.
        for (int i = 0; i < conditions.Count; i++)
            if (controller!.Parameters[conditions[i].Parameter].Type == AnimatorParameterType.Trigger) values[conditions[i].Parameter] = 0f;
        // Copied before Enter, which overwrites the state and its time and clears any running
        // fade.
        int from = layer.State;
        double fromTime = layer.Time;
        if (layer.FromState >= 0 && layer.FadeElapsed < layer.FadeDuration * 0.5f)
        {
            // Interrupting a cross-fade that has not reached half way: fade out of the state it was
            // still mostly showing, so the pose jumps as little as possible.
            from = layer.FromState;
            fromTime = layer.FromTime;
        }
        Enter(ref layer, t.To.Index, 0.0);
        // Enter has left FromState at −1, so a duration of 0 switches without a fade.
        if (t.Duration > 0f)
        {
            layer.FromState = from;
            layer.FromTime = fromTime;
            layer.FadeDuration = t.Duration;
            layer.FadeElapsed = 0f;
        }
    }

    // ---- Pose ----

    private void WritePose(AnimatorController.Compiled c)
    {
        int n = bones.Length;
        for (int l = 0; l < layers.Length; l++)
        {
            float layerWeight = l == 0 ? 1f : layerWeights[l];
            if (layerWeight <= 0f) continue;
            ref var layer = ref layers[l];
            if (layer.State < 0) continue;
            Array.Clear(rotationSums);
            Array.Clear(rotationWeights);
            Array.Clear(positionSums);
            Array.Clear(positionWeights);
            // The two states get fade and 1 − fade, which add up to 1; without a running fade the
            // current state counts fully.
            float fade = layer.FromState >= 0 && layer.FadeDuration > 0f ? Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f) : 1f;
            Accumulate(c, l, layer.State, layer.Time, fade);
            if (layer.FromState >= 0) Accumulate(c, l, layer.FromState, layer.FromTime, 1f - fade);
            var mask = layerMasks[l];
            for (int b = 0; b < n; b++)
            {
                if (l == 0)
                {
                    poseRotations[b] = Fill(rotationSums[b], rotationWeights[b], restRotations[b]);
                    // A channel only partly covered leans on the rest pose: a weight of 0.25
                    // leaves 0.75 of the rest position.
                    posePositions[b] = positionSums[b] + restPositions[b] * (1f - positionWeights[b]);
                    continue;
                }
                if (!mask[b]) continue;
                // A bone this layer's clips don't touch keeps the pose of the layers below; a
                // partly covered one is filled up from that pose, not from the rest pose.
                if (rotationWeights[b] > 0f)
                {
                    var layerRotation = Fill(rotationSums[b], rotationWeights[b], poseRotations[b]);
                    poseRotations[b] = layerWeight >= 1f ? layerRotation : Quaternion.Slerp(poseRotations[b], layerRotation, layerWeight);
                }
                if (positionWeights[b] > 0f)
                {
                    var layerPosition = positionSums[b] + posePositions[b] * (1f - positionWeights[b]);
                    posePositions[b] = Vector3.Lerp(posePositions[b], layerPosition, layerWeight);
                }
            }
        }
        // Transforms are set once, after all layers, and only for channels flagged in the compiled
        // controller whose value differs, so other code can drive the remaining channels.
        for (int b = 0; b < n; b++)
        {
            if (bones[b] is not { } t) continue;
            if (c.Rotated[b] && t.LocalRotation != poseRotations[b]) t.LocalRotation = poseRotations[b];
            if (c.Moved[b] && t.LocalPosition != posePositions[b]) t.LocalPosition = posePositions[b];
        }
    }

    private void Accumulate(AnimatorController.Compiled c, int l, int state, double normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        var clips = c.StateClips[l][state];
        if (clips.Length == 0) return;
        if (clips.Length > 1) ComputeBlendWeights(c, l, state);
        for (int i = 0; i < clips.Length; i++)
        {
            float w = weight * (clips.Length == 1 ? 1f : blendWeights[i]);
            if (w <= 1e-5f) continue;
            var binding = c.Clips[clips[i]];
            var clip = binding.Clip;
            // At normalized time 2.25 a looping 2 s clip is sampled at 0.5 s, while a non-looping
            // one holds its end at 2 s. The wrap is done in double, before the cast loses
            // precision.
            float time = (float)(clip.Loop ? (normalizedTime - Math.Floor(normalizedTime)) * clip.Length : Math.Min(normalizedTime, 1.0) * clip.Length);
            foreach (var (curve, bone) in binding.Rotations)
            {
                var q = curve.SampleRotation(time);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                var rest = restRotations[bone];
                // q and −q are the same rotation. Turning each sample to the rest rotation's side
                // keeps equal rotations from cancelling in the sum.
                if (Vector4.Dot(v, new Vector4(rest.X, rest.Y, rest.Z, rest.W)) < 0f) v = -v;
                rotationSums[bone] += v * w;
                rotationWeights[bone] += w;
            }
            foreach (var (curve, bone) in binding.Positions)
            {
                positionSums[bone] += curve.SamplePosition(time) * w;
                positionWeights[bone] += w;
            }
        }
    }

    /// <summary>The normalized weighted sum, with the weight the clips left over given to <paramref name="under"/>.</summary>
    private static Quaternion Fill(Vector4 sum, float weight, Quaternion under)
    {
        float rest = 1f - weight;
        if (rest > 1e-5f)
        {
            var u = new Vector4(under.X, under.Y, under.Z, under.W);
            if (Vector4.Dot(sum, u) < 0f) u = -u;
            sum += u * rest;
        }
        float len = sum.Length();
        // Opposed rotations can cancel to almost nothing; falling back to under avoids dividing by
        // a length near 0.
        return len < 1e-8f ? under : new Quaternion(sum.X / len, sum.Y / len, sum.Z / len, sum.W / len);
    }

    private readonly record struct EventReceiver(Component Component, Action<Component> Call);
}
