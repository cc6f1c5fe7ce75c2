namespace Overrun.Engine.Animation;

/// <summary>A named parameter of a controller with its default value (booleans and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    /// <summary>The key that <see cref="Animator"/> looks parameters up by; see <see cref="Animator.StringToHash"/>.</summary>
    public int Hash { get; } = Animator.StringToHash(Name);
}
