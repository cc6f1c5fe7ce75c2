namespace Overrun.Engine.Animation;

/// <summary>
/// The shared description of how a kind of character animates: its parameters, and its layers
/// with states and transitions. Content builds one controller per kind of character; every
/// <see cref="Animator"/> that plays it keeps its own parameter values, states and times.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<int, int> parameterByHash = new();
    private readonly List<AnimatorLayer> layers = new();
    private Compiled? compiled;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a layer; the first one is the base layer.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, BoneMask? mask = null)
    {
        var layer = new AnimatorLayer(this, layers.Count, name, layers.Count == 0 ? 1f : defaultWeight, mask);
        layers.Add(layer);
        Invalidate();
        return layer;
    }

    /// <summary>Index of the parameter named <paramref name="name"/>, or −1.</summary>
    public int ParameterIndex(string name) => ParameterIndex(Animator.StringToHash(name));

    public int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Every distinct clip of the controller, in the order states name them.</summary>
    public IEnumerable<AnimationClip> Clips => GetCompiled().Clips.Select(b => b.Clip);

    internal void Invalidate() => compiled = null;

    internal Compiled GetCompiled() => compiled ??= new Compiled(this);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        int hash = Animator.StringToHash(name);
        if (parameterByHash.TryGetValue(hash, out int other))
            throw new ArgumentException($"parameter \"{name}\" clashes with \"{parameters[other].Name}\"", nameof(name));
        parameterByHash[hash] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    /// <summary>Bone names and clip bindings worked out once for every animator of the controller.</summary>
    internal sealed class Compiled
    {
        public Compiled(AnimatorController controller)
        {
            var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            var bones = new List<string>();
            var rotated = new List<bool>();
            var moved = new List<bool>();
            var clips = new List<ClipBinding>();
            var clipIndex = new Dictionary<AnimationClip, int>();
            StateClips = new int[controller.layers.Count][][];
            int Bind(AnimationClip clip)
            {
                if (clipIndex.TryGetValue(clip, out int existing)) return existing;
                var rot = new List<(BoneCurve, int)>();
                var pos = new List<(BoneCurve, int)>();
                foreach (var curve in clip.Curves)
                {
                    if (!boneIndex.TryGetValue(curve.Bone, out int b))
                    {
                        b = bones.Count;
                        boneIndex[curve.Bone] = b;
                        bones.Add(curve.Bone);
                        rotated.Add(false);
                        moved.Add(false);
                    }
                    if (curve.HasRotation) { rot.Add((curve, b)); rotated[b] = true; }
                    if (curve.HasPosition) { pos.Add((curve, b)); moved[b] = true; }
                }
                clips.Add(new ClipBinding(clip, rot.ToArray(), pos.ToArray()));
                clipIndex[clip] = clips.Count - 1;
                return clips.Count - 1;
            }
            for (int l = 0; l < controller.layers.Count; l++)
            {
                var states = controller.layers[l].States;
                StateClips[l] = new int[states.Count][];
                for (int s = 0; s < states.Count; s++)
                {
                    var state = states[s];
                    StateClips[l][s] = state.Clip is { } clip ? [Bind(clip)]
                        : state.Blend is { } blend ? blend.Children.Select(c => Bind(c.Clip)).ToArray()
                        : [];
                }
            }
            BoneNames = bones.ToArray();
            Rotated = rotated.ToArray();
            Moved = moved.ToArray();
            Clips = clips.ToArray();
            BlendParameters = controller.layers.Select(layer => layer.States.Select(s => s.Blend is { } b
                ? (controller.ParameterIndex(b.XParameter), controller.ParameterIndex(b.YParameter))
                : (-1, -1)).ToArray()).ToArray();
        }

        public string[] BoneNames { get; }
        public bool[] Rotated { get; }
        public bool[] Moved { get; }
        public ClipBinding[] Clips { get; }

        /// <summary>Per layer and state: indices into <see cref="Clips"/>.</summary>
        public int[][][] StateClips { get; }

        /// <summary>Per layer and state: the parameter indices of a blend's x and y, or −1.</summary>
        public (int X, int Y)[][] BlendParameters { get; }
    }

    /// <summary>A clip with each of its curves tied to a bone index of the controller.</summary>
    internal sealed record ClipBinding(AnimationClip Clip, (BoneCurve Curve, int Bone)[] Rotations, (BoneCurve Curve, int Bone)[] Positions);
}
