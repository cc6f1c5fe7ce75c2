using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: parameters set by
/// game code drive each layer's transitions; the active states' clips are sampled, blended and
/// written to the bones' local rotations and positions once per frame, by the
/// <see cref="AnimationSystem"/> after the frame updates. Clip events call methods by name on the
/// components of this object, during that step.
/// Parameters are looked up by name (hashed, no allocation) or by the key from
/// <see cref="StringToHash"/>; an unknown name is logged once as an error and otherwise ignored.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    private AnimatorController.Compiled? compiled;
    private float[] values = [];
    private float[] velocities = [];
    private int[] triggerCounts = [];
    private float[] layerWeights = [];
    private LayerRuntime[] layers = [];
    private HashSet<long>? reported;
    private int resets; // counts controller changes, so an event that swapped the controller ends the step

    /// <summary>
    /// The controller to play; setting it resets parameters and states to the controller's defaults.
    /// The bones' local pose at the first step after that is their rest pose (used for channels no
    /// playing clip animates), so set it while the character is built.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            compiled = null;
            Reset();
        }
    }

    /// <summary>Multiplier of every state's playback speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The stable key of a parameter name, for lookups that skip hashing the name each call.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs and processes (network streams use it).
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (c & 0xFFu)) * 16777619;
            h = (h ^ (uint)(c >> 8)) * 16777619;
        }
        return (int)h;
    }

    protected internal override void OnEnable() => Engine.Module<AnimationSystem>().Add(this);

    protected internal override void OnDisable() => Engine.Module<AnimationSystem>().Remove(this);

    // ---- Parameters ----

    public void SetFloat(string name, float value) => Set(Resolve(name, AnimatorParameterType.Float), value);

    public void SetFloat(int hash, float value) => Set(Resolve(hash, null, AnimatorParameterType.Float), value);

    /// <summary>
    /// Moves a float toward <paramref name="value"/> by a critically damped spring that settles in
    /// about <paramref name="dampTime"/> seconds, advanced by <paramref name="deltaTime"/>. Call once
    /// per frame; a damping time of 0 sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloatDamped(Resolve(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int hash, float value, float dampTime, float deltaTime) =>
        SetFloatDamped(Resolve(hash, null, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name) => Get(Resolve(name, AnimatorParameterType.Float));

    public float GetFloat(int hash) => Get(Resolve(hash, null, AnimatorParameterType.Float));

    public void SetBool(string name, bool value) => Set(Resolve(name, AnimatorParameterType.Bool), value ? 1f : 0f);

    public void SetBool(int hash, bool value) => Set(Resolve(hash, null, AnimatorParameterType.Bool), value ? 1f : 0f);

    public bool GetBool(string name) => Get(Resolve(name, AnimatorParameterType.Bool)) != 0f;

    public bool GetBool(int hash) => Get(Resolve(hash, null, AnimatorParameterType.Bool)) != 0f;

    public void SetInteger(string name, int value) => Set(Resolve(name, AnimatorParameterType.Int), value);

    public void SetInteger(int hash, int value) => Set(Resolve(hash, null, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)Get(Resolve(name, AnimatorParameterType.Int));

    public int GetInteger(int hash) => (int)Get(Resolve(hash, null, AnimatorParameterType.Int));

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => SetTriggerAt(Resolve(name, AnimatorParameterType.Trigger));

    public void SetTrigger(int hash) => SetTriggerAt(Resolve(hash, null, AnimatorParameterType.Trigger));

    /// <summary>
    /// How many times <see cref="SetTrigger(string)"/> was called for this trigger since the
    /// controller was set. Unlike the trigger itself it is never used up, so a stream can carry it
    /// and let other copies fire the trigger once for each new set, whenever it is sampled.
    /// </summary>
    public int GetTriggerCount(string name)
    {
        int index = Resolve(name, AnimatorParameterType.Trigger);
        return (uint)index < (uint)triggerCounts.Length ? triggerCounts[index] : 0;
    }

    public void ResetTrigger(string name) => Set(Resolve(name, AnimatorParameterType.Trigger), 0f);

    public bool IsTriggerSet(string name) => Get(Resolve(name, AnimatorParameterType.Trigger)) != 0f;

    /// <summary>Raw value of the parameter at <paramref name="index"/> of the controller (booleans and triggers 0 or 1), for streaming.</summary>
    public float GetParameterValue(int index) => (uint)index < (uint)values.Length ? values[index] : 0f;

    public void SetParameterValue(int index, float value)
    {
        if ((uint)index < (uint)values.Length) { values[index] = value; velocities[index] = 0f; }
    }

    // ---- Layers and states ----

    public int LayerCount => layers.Length;

    /// <summary>Index of the layer named <paramref name="name"/>, or −1.</summary>
    public int GetLayerIndex(string name)
    {
        if (controller is null) return -1;
        for (int i = 0; i < controller.Layers.Count; i++)
            if (controller.Layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)layerWeights.Length ? layerWeights[layer] : 0f;

    /// <summary>Sets how strongly a layer overrides the layers below it, 0 to 1. The base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)layerWeights.Length) layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
        else if (FirstReport(0x4C41_0000_0000L | (uint)layer)) LogError($"Animator on '{OwnerName}': no layer {layer}");
    }

    /// <summary>
    /// Switches at once (no cross-fade) to the state named <paramref name="stateName"/> on
    /// <paramref name="layer"/> (−1: the first layer that has it), from <paramref name="normalizedTime"/>.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (controller is null) { if (FirstReport(0x4E43L << 32)) LogError($"Animator on '{OwnerName}' has no controller"); return; }
        for (int l = 0; l < controller.Layers.Count; l++)
        {
            if (layer >= 0 && l != layer) continue;
            if (controller.Layers[l].FindState(stateName) is not { } state) continue;
            Enter(ref layers[l], state.Index, normalizedTime);
            return;
        }
        if (FirstReport(0x5354L << 32 | (uint)StringToHash(stateName))) LogError($"Animator on '{OwnerName}': no state \"{stateName}\"{(layer >= 0 ? $" on layer {layer}" : "")}");
    }

    /// <summary>The state a layer is in (the destination, during a cross-fade); null without a controller.</summary>
    public AnimatorState? CurrentState(int layer = 0) =>
        controller is not null && (uint)layer < (uint)layers.Length && layers[layer].State >= 0
            ? controller.Layers[layer].States[layers[layer].State] : null;

    public string CurrentStateName(int layer = 0) => CurrentState(layer)?.Name ?? "";

    public bool IsInState(string stateName, int layer = 0) => CurrentState(layer)?.Name == stateName;

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)layers.Length && layers[layer].FromState >= 0;

    /// <summary>Playback position of the current state: 1 per playback, growing past 1 (a looping state keeps counting).</summary>
    public float CurrentNormalizedTime(int layer = 0) => (uint)layer < (uint)layers.Length ? (float)layers[layer].Time : 0f;

    /// <summary>The bone transforms this animator writes, in the controller's bone order (null: not found under the object).</summary>
    public IReadOnlyList<Transform?> Bones => bones;

    /// <summary>Finds the bones again and takes their current local pose as the rest pose for unanimated channels.</summary>
    public void Rebind()
    {
        compiled = null;
        if (controller is not null) Bind();
    }

    private void Reset()
    {
        resets++;
        if (controller is null)
        {
            values = velocities = layerWeights = [];
            triggerCounts = [];
            layers = [];
            return;
        }
        var ps = controller.Parameters;
        values = new float[ps.Count];
        velocities = new float[ps.Count];
        triggerCounts = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++) values[i] = ps[i].DefaultValue;
        int n = controller.Layers.Count;
        layerWeights = new float[n];
        layers = new LayerRuntime[n];
        for (int l = 0; l < n; l++)
        {
            layerWeights[l] = controller.Layers[l].DefaultWeight;
            layers[l] = new LayerRuntime { State = controller.Layers[l].DefaultState?.Index ?? -1, FromState = -1, FreshStart = true };
        }
    }

    private static void Enter(ref LayerRuntime layer, int state, double normalizedTime)
    {
        layer.State = state;
        layer.Time = layer.PreviousTime = normalizedTime;
        layer.FromState = -1;
        layer.FreshStart = true;
        layer.Version++;
    }

    // ---- Parameter plumbing ----

    private int Resolve(string name, AnimatorParameterType type)
    {
        if (controller is null) { if (FirstReport(0x4E43L << 32)) LogError($"Animator on '{OwnerName}' has no controller"); return -1; }
        int hash = StringToHash(name);
        return Resolve(hash, name, type);
    }

    private int Resolve(int hash, string? name, AnimatorParameterType type)
    {
        if (controller is null) { if (FirstReport(0x4E43L << 32)) LogError($"Animator on '{OwnerName}' has no controller"); return -1; }
        int index = controller.ParameterIndex(hash);
        if (index < 0)
        {
            if (FirstReport((uint)hash)) LogError($"Animator on '{OwnerName}': no parameter \"{name ?? $"#{hash}"}\" in controller \"{controller.Name}\"");
            return -1;
        }
        var actual = controller.Parameters[index].Type;
        if (actual != type && !(actual == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool))
            if (FirstReport(0x5459L << 32 | (uint)hash)) LogError($"Animator on '{OwnerName}': parameter \"{controller.Parameters[index].Name}\" is a {actual}, used as a {type}");
        return index;
    }

    private void SetTriggerAt(int index)
    {
        if (index < 0) return;
        Set(index, 1f);
        triggerCounts[index]++;
    }

    private void Set(int index, float value)
    {
        if (index < 0 || !Finite(index, value)) return;
        values[index] = value;
        velocities[index] = 0f;
    }

    /// <summary>A NaN or infinite value would spread into every blended bone; it is refused (and logged once).</summary>
    private bool Finite(int index, float value)
    {
        if (float.IsFinite(value)) return true;
        if (FirstReport(0x4E414EL << 32 | (uint)index)) LogError($"Animator on '{OwnerName}': {value} refused for \"{controller!.Parameters[index].Name}\"");
        return false;
    }

    private float Get(int index) => index < 0 ? 0f : values[index];

    private void SetFloatDamped(int index, float target, float dampTime, float deltaTime)
    {
        if (index < 0 || !Finite(index, target)) return;
        if (!(dampTime > 0f)) { Set(index, target); return; }
        values[index] = SmoothDamp.Value(values[index], target, ref velocities[index], dampTime, deltaTime);
    }

    /// <summary>True the first time a problem with this key comes up; the message is built only then.</summary>
    private bool FirstReport(long key)
    {
        if (!IsCreated || IsDestroyed) return false; // no engine log to write to
        reported ??= new HashSet<long>();
        return reported.Add(key);
    }

    private void LogError(string message) => Engine.Log.Error(message);

    private string OwnerName => SceneObject.Name;

    /// <summary>Playback of one layer: the current state and, during a cross-fade, the state it comes from.</summary>
    private struct LayerRuntime
    {
        public int State;
        public double Time;
        public double PreviousTime;
        public int FromState;
        public double FromTime;
        public float FadeDuration;
        public float FadeElapsed;
        /// <summary>The next advance also fires events at the very start of the state.</summary>
        public bool FreshStart;
        /// <summary>Changes whenever the state changes, so an event that switched state stops the step that raised it.</summary>
        public int Version;
    }
}
