using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// The bones a layer may move: the named bones and, unless <see cref="WithoutChildren"/>, every bone
/// below them. A layer without a mask moves every bone its clips animate.
/// </summary>
public sealed class BoneMask
{
    private readonly HashSet<string> bones;

    public BoneMask(params string[] bones) => this.bones = new HashSet<string>(bones, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Bones => bones;

    public bool IncludeChildren { get; private set; } = true;

    public BoneMask WithoutChildren()
    {
        IncludeChildren = false;
        return this;
    }

    /// <summary>Whether <paramref name="bone"/> (a transform under <paramref name="root"/>) is inside the mask.</summary>
    public bool Contains(Transform bone, Transform root)
    {
        if (bones.Contains(bone.SceneObject.Name)) return true;
        if (!IncludeChildren) return false;
        for (var t = bone.Parent; t is not null && t != root; t = t.Parent)
            if (bones.Contains(t.SceneObject.Name)) return true;
        return false;
    }
}
