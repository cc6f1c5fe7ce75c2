/*
 * Builds up one layer's state machine. Every state enters through Add, which checks it, gives it
 * its index and discards the controller's compiled tables. A transition is stored on its source
 * state, or on the layer if it has none, and is returned so that conditions can be chained onto
 * it. Float parameters must be declared on the controller before a blend state that names them is
 * added, because the lookup happens at once and throws.
 */
namespace Overrun.Engine.Animation;

/// <summary>
/// A layer of a controller: a state machine whose pose overrides the layers below it on the bones
/// of its mask, blended by the layer's weight (layer 0 always counts fully).
/// </summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorState> states = new();

    internal AnimatorLayer(AnimatorController controller, int index, string name, float defaultWeight, BoneMask? mask)
    {
        this.controller = controller;
        Index = index;
        Name = name;
        DefaultWeight = Math.Clamp(defaultWeight, 0f, 1f);
        Mask = mask;
    }

    public int Index { get; }

    public string Name { get; }

    public float DefaultWeight { get; }

    public BoneMask? Mask { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state a new animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    internal List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip clip) => Add(name, clip, null);

    public AnimatorState AddState(string name, BlendTree2D blend) => Add(name, null, blend);

    /// <summary>A state without motion: on an upper layer the layers below show through.</summary>
    public AnimatorState AddEmptyState(string name) => Add(name, null, null);

    /// <summary>
    /// Leaves the compiled tables alone, since they hold only clips, bones and blend parameters,
    /// nothing about transitions.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration)
    {
        if (from.Layer != this || to.Layer != this) throw new ArgumentException("both states must belong to this layer");
        var t = new AnimatorTransition(controller, from, to, duration);
        from.Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration)
    {
        if (to.Layer != this) throw new ArgumentException("the state must belong to this layer");
        var t = new AnimatorTransition(controller, null, to, duration);
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Scans in insertion order with a case-sensitive comparison; Add refuses duplicate names, so
    /// at most one state can match.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    private AnimatorState Add(string name, AnimationClip? clip, BlendTree2D? blend)
    {
        if (FindState(name) is not null) throw new ArgumentException($"layer \"{Name}\" already has a state \"{name}\"", nameof(name));
        if (blend is not null)
        {
            if (blend.Children.Count == 0) throw new ArgumentException("a blend needs at least one clip", nameof(blend));
            // An unknown name gives index −1, which is tested first so that it never reaches the
            // Parameters indexer.
            foreach (var p in (ReadOnlySpan<string>)[blend.XParameter, blend.YParameter])
                if (controller.ParameterIndex(p) is var i && (i < 0 || controller.Parameters[i].Type != AnimatorParameterType.Float))
                    throw new ArgumentException($"blend parameter \"{p}\" must be a float of the controller", nameof(blend));
        }
        // The count before insertion is the new state's list position, so the third state gets
        // index 2; the compiled per-state arrays follow the same order.
        var state = new AnimatorState(this, states.Count, name, clip, blend);
        states.Add(state);
        DefaultState ??= state;
        // Without this, tables compiled earlier would have no entry for the new state.
        controller.Invalidate();
        return state;
    }
}
