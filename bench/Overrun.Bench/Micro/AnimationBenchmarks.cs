using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Game.Content.Characters;

namespace Overrun.Bench.Micro;

/// <summary>
/// Cost per frame of animating and rigging 100 soldiers (three layers, a locomotion blend, four
/// constraints) and of animating 100 zombies, beside the baseline of only writing the soldiers'
/// bones with no sampling or blending; and whole frames of all of them with parameters set by name
/// every frame, whose allocation should be 0. The goal for the soldiers is under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Characters = 100;
    private const float FrameTime = 1f / 60f;

    private HeadlessHost host = null!;
    private readonly List<PlayerRig> soldiers = new();
    private readonly List<ZombieRig> zombies = new();
    private Transform[] bones = [];
    private readonly Quaternion[] poses = [Rotations.FromEuler(10, 5, 0), Rotations.FromEuler(-10, -5, 0)];
    private int flip;

    /// <summary>Moves a soldier's parameters every frame the way the movement and weapon code does.</summary>
    private sealed class Driver : Component
    {
        public Animator? Animator;
        public float Phase;

        protected override void OnUpdate()
        {
            if (Animator is null) return;
            float t = (float)Engine.Time.GameTime + Phase;
            Animator.SetFloat("vInput", MathF.Sin(t * 0.7f), 0.1f, Engine.Time.DeltaTime);
            Animator.SetFloat("hInput", MathF.Cos(t * 0.5f), 0.1f, Engine.Time.DeltaTime);
            Animator.SetBool("Walking", true);
            Animator.SetBool("IsFiring", MathF.Sin(t * 1.3f) > 0.6f);
            Animator.SetBool("Aiming", MathF.Sin(t * 0.3f) > 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.LoadFixture(scene =>
        {
            var aim = scene.CreateObject("AimPos").Transform;
            aim.Position = new Vector3(0, 1.5f, 30f);
            for (int i = 0; i < Characters; i++)
            {
                var obj = scene.CreateObject("Soldier");
                obj.Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
                var rig = PlayerCharacter.Build(obj, aim);
                obj.AddComponent(new Driver { Animator = rig.Animator, Phase = i * 0.37f });
                soldiers.Add(rig);
            }
            for (int i = 0; i < Characters; i++)
            {
                var obj = scene.CreateObject("Zombie");
                obj.Transform.Position = new Vector3(i % 10 * 2f, 0, 40f + i / 10 * 2f);
                zombies.Add(ZombieCharacter.Build(obj, (ZombieKind)(i % 3)));
            }
        });
        string[] flags = [ZombieAnimations.IsIdle, ZombieAnimations.IsRunning, ZombieAnimations.IsAttacking];
        for (int i = 0; i < zombies.Count; i++) zombies[i].Animator.SetBool(flags[i % 3], true);
        host.Step(600);
        bones = soldiers.SelectMany(s => s.Animator.Bones).OfType<Transform>().ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Writes each bone the soldiers' animators write, with no sampling or blending.</summary>
    [Benchmark(Baseline = true)]
    public void WriteSoldierBones()
    {
        var q = poses[flip ^= 1];
        for (int i = 0; i < bones.Length; i++) bones[i].LocalRotation = q;
    }

    /// <summary>Animation and rig of every soldier, called directly, as the animation system does.</summary>
    [Benchmark]
    public void AnimateAndRigSoldiers()
    {
        for (int i = 0; i < soldiers.Count; i++) soldiers[i].Animator.Evaluate(FrameTime);
        for (int i = 0; i < soldiers.Count; i++) soldiers[i].RigBuilder.Apply();
    }

    [Benchmark]
    public void RigSoldiers()
    {
        for (int i = 0; i < soldiers.Count; i++) soldiers[i].RigBuilder.Apply();
    }

    [Benchmark]
    public void AnimateZombies()
    {
        for (int i = 0; i < zombies.Count; i++) zombies[i].Animator.Evaluate(FrameTime);
    }

    /// <summary>A whole engine frame of the 100 soldiers and 100 zombies, parameters set by name.</summary>
    [Benchmark]
    public void WholeFrame() => host.Step();
}
