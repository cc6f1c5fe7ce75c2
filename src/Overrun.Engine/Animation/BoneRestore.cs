using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Keeps a constraint working from the animated pose: a bone that no clip wrote since the
/// constraint last turned it still holds the constrained rotation, which would compound frame after
/// frame. Before each application the bone goes back to the rotation it had before the last one,
/// unless something else has written it since.
/// </summary>
internal struct BoneRestore
{
    private Transform? bone;
    private Quaternion source;
    private Quaternion written;
    private bool holds;

    public void Begin(Transform t)
    {
        if (holds && bone == t && t.LocalRotation == written) t.LocalRotation = source;
        bone = t;
        source = t.LocalRotation;
        holds = false;
    }

    public void End()
    {
        if (bone is null) return;
        written = bone.LocalRotation;
        holds = true;
    }

    /// <summary>Puts the bone back into its unconstrained rotation (the rig was switched off).</summary>
    public void Undo()
    {
        if (holds && bone is not null && bone.LocalRotation == written) bone.LocalRotation = source;
        holds = false;
    }
}
