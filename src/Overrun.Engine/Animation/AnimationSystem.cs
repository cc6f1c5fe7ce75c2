using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Runs every enabled <see cref="Animator"/> once per frame after the frame updates, delayed calls
/// and routines (so parameters set in this frame's updates take effect in this frame's pose), and
/// every enabled <see cref="RigBuilder"/> in the late frame step. The rig runs late on purpose:
/// the aim component turns the character's body toward the look yaw in its after-update step,
/// between the two, and the aim constraints must see that turn.
/// </summary>
public sealed class AnimationSystem : EngineModule
{
    private readonly List<Animator?> animators = new();
    private readonly List<RigBuilder?> rigs = new();
    private int animatorHoles, rigHoles;

    public int AnimatorCount => animators.Count - animatorHoles;

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => RemoveFrom(animators, animator, ref animatorHoles);

    internal void Add(RigBuilder rig) => rigs.Add(rig);

    internal void Remove(RigBuilder rig) => RemoveFrom(rigs, rig, ref rigHoles);

    protected internal override void OnAfterUpdates()
    {
        float dt = Engine.Time.DeltaTime;
        int count = animators.Count; // animators enabled by an event start next frame
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { Engine.ReportException(a, e); }
        }
        Compact(animators, ref animatorHoles);
    }

    protected internal override void OnLateFrame()
    {
        int count = rigs.Count;
        for (int i = 0; i < count; i++)
        {
            var r = rigs[i];
            if (r is null) continue;
            try { r.Apply(); }
            catch (Exception e) { Engine.ReportException(r, e); }
        }
        Compact(rigs, ref rigHoles);
    }

    private static void RemoveFrom<T>(List<T?> list, T item, ref int holes) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = null; // keeps indices stable while a pass is running
        holes++;
    }

    private static void Compact<T>(List<T?> list, ref int holes) where T : class
    {
        if (holes == 0) return;
        list.RemoveAll(static x => x is null);
        holes = 0;
    }
}
