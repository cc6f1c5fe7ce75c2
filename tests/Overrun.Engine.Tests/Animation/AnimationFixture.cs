using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Animation;

/// <summary>A character root with a short bone chain (Hips → Arm → Hand), an animator and an event journal.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public AnimationFixture(AnimatorController controller)
    {
        Host = new HeadlessHost();
        Host.LoadFixture(scene =>
        {
            Root = scene.CreateObject("Character");
            Hips = Root.CreateChild("Hips").Transform;
            Arm = Hips.SceneObject.CreateChild("Arm").Transform;
            Hand = Arm.SceneObject.CreateChild("Hand").Transform;
            Arm.LocalPosition = new Vector3(0, 1, 0);
            Hand.LocalPosition = new Vector3(0, 0, 0.5f);
            Journal = Root.AddComponent<EventJournal>();
            Animator = Root.AddComponent(new Animator { Controller = controller });
        });
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; private set; } = null!;
    public Transform Hips { get; private set; } = null!;
    public Transform Arm { get; private set; } = null!;
    public Transform Hand { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public EventJournal Journal { get; private set; } = null!;

    /// <summary>Yaw of a bone's local rotation in degrees, in (−180, 180].</summary>
    public static float Yaw(Transform t) => Rotations.WrapDegrees180(t.LocalEulerAngles.Y);

    /// <summary>A clip that holds <paramref name="bone"/> at a fixed yaw.</summary>
    public static AnimationClip Pose(string name, string bone, float yaw, bool loop = true) =>
        new AnimationClip(name, 1f, loop).Rotate(bone, (0f, new Vector3(0, yaw, 0)));

    public void Dispose() => Host.Dispose();
}

/// <summary>Receives the test clips' events and notes them in order.</summary>
internal sealed class EventJournal : Component
{
    public readonly List<string> Calls = new();
    public Action? OnA;

    private void A() { Calls.Add("A"); OnA?.Invoke(); }
    public void B() => Calls.Add("B");
    public void Start() => Calls.Add("Start");
    public void End() => Calls.Add("End");
}

/// <summary>A second receiver: every component that has the method is called.</summary>
internal sealed class SecondJournal : Component
{
    public int Bs;
    public void B() => Bs++;
}
