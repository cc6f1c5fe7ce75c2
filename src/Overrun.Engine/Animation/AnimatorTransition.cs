namespace Overrun.Engine.Animation;

/// <summary>
/// A change of state within a layer when every condition holds (and, with an exit time, once the
/// source state's normalized time has reached it), cross-fading over <see cref="Duration"/> seconds.
/// A transition from any state has a null <see cref="From"/>; it never restarts the state it leads
/// to unless <see cref="CanTransitionToSelf"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to, float duration)
    {
        this.controller = controller;
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
    }

    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Cross-fade time in seconds.</summary>
    public float Duration { get; }

    /// <summary>Normalized time of the source state (1 = one playback) before which the transition waits; null: none.</summary>
    public float? ExitTime { get; private set; }

    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Requires a boolean to be true or a trigger to be set.</summary>
    public AnimatorTransition If(string parameter) => Add(parameter, AnimatorConditionMode.If, 0f);

    public AnimatorTransition IfNot(string parameter) => Add(parameter, AnimatorConditionMode.IfNot, 0f);

    public AnimatorTransition Greater(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition Less(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition EqualTo(string parameter, int value) => Add(parameter, AnimatorConditionMode.Equals, value);

    public AnimatorTransition NotEqualTo(string parameter, int value) => Add(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition ToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        int index = controller.ParameterIndex(parameter);
        if (index < 0) throw new ArgumentException($"controller \"{controller.Name}\" has no parameter \"{parameter}\"", nameof(parameter));
        var type = controller.Parameters[index].Type;
        bool boolean = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (boolean != mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot)
            throw new ArgumentException($"\"{parameter}\" is a {type} and cannot be tested with {mode}", nameof(mode));
        if (type == AnimatorParameterType.Trigger && mode == AnimatorConditionMode.IfNot)
            throw new ArgumentException($"trigger \"{parameter}\" can only be tested with If", nameof(mode));
        conditions.Add(new AnimatorCondition(index, mode, threshold));
        return this;
    }
}
