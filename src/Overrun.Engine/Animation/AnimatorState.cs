namespace Overrun.Engine.Animation;

/// <summary>
/// A state of a layer: one clip, a 2D blend of clips, or nothing (an empty state, which on an upper
/// layer lets the layers below show through). <see cref="Speed"/> scales its playback.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorLayer layer, int index, string name, AnimationClip? clip, BlendTree2D? blend)
    {
        Layer = layer;
        Index = index;
        Name = name;
        Clip = clip;
        Blend = blend;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>Position in its layer's state list.</summary>
    public int Index { get; }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public BlendTree2D? Blend { get; }

    public float Speed { get; set; } = 1f;

    internal List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Whether the state plays on past its end (a looping clip, or a blend whose clips all loop).</summary>
    public bool Loops => Clip?.Loop ?? Blend?.Children.All(c => c.Clip.Loop) ?? true;

    public override string ToString() => Name;
}
