/*
 * Builds a headless scene of soldiers and zombies, steps it until their parameters and poses are
 * moving, then times three kinds of work apart: animation with rig, rig alone, and bare bone
 * writes. The local functions in Run share the captured lists and call the animators directly, so
 * the rest of the engine stays out of those medians. The last part goes the other way and steps
 * the whole engine to count allocated bytes. Order matters: the bone writes overwrite the animated
 * poses, so the host is stepped again before allocation is measured.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Game.Content.Characters;

namespace Overrun.Bench;

/// <summary>
/// Cost of animating and rigging 100 soldiers (three layers, a locomotion blend, four
/// constraints) and 100 zombies per frame, beside the cost of only writing the same bones, and the
/// garbage per frame of whole frames with parameters set by name every frame.
/// </summary>
public sealed class AnimationBenchmark : Benchmark
{
    public override string Name => "animation";

    private const int Characters = 100;
    private const float FrameTime = 1f / 60f;

    /// <summary>Moves a soldier's parameters every frame the way the movement and weapon code does.</summary>
    private sealed class Driver : Component
    {
        public Animator? Animator;
        /// <summary>
        /// Seconds added to game time. Soldier i gets i * 0.37, so soldier 10 runs 3.7 s ahead of
        /// soldier 0 and the crowd is spread over different blends and states.
        /// </summary>
        public float Phase;

        protected override void OnUpdate()
        {
            if (Animator is null) return;
            float t = (float)Engine.Time.GameTime + Phase;
            Animator.SetFloat("vInput", MathF.Sin(t * 0.7f), 0.1f, Engine.Time.DeltaTime);
            Animator.SetFloat("hInput", MathF.Cos(t * 0.5f), 0.1f, Engine.Time.DeltaTime);
            Animator.SetBool("Walking", true);
            // The sine is above 0.6 for about 30 % of its 4.8 s period, so firing switches on and
            // off repeatedly, while Aiming below is on for half of a 21 s period.
            Animator.SetBool("IsFiring", MathF.Sin(t * 1.3f) > 0.6f);
            Animator.SetBool("Aiming", MathF.Sin(t * 0.3f) > 0f);
        }
    }

    public override void Run()
    {
        using var host = new HeadlessHost();
        var soldiers = new List<PlayerRig>();
        var zombies = new List<ZombieRig>();
        host.LoadFixture(scene =>
        {
            var aim = scene.CreateObject("AimPos").Transform;
            aim.Position = new Vector3(0, 1.5f, 30f);
            for (int i = 0; i < Characters; i++)
            {
                var obj = scene.CreateObject("Soldier");
                // Integer division comes first and makes rows of ten: i = 37 gives x = 7 * 2 = 14
                // and z = 3 * 2 = 6. Zombies use the same grid moved 40 along z.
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
        // The flag index i % 3 matches the kind index used when building, so zombies of one kind
        // all get the same flag. It is set once, as no driver runs for zombies.
        for (int i = 0; i < zombies.Count; i++) zombies[i].Animator.SetBool(flags[i % 3], true);
        host.Step(600);

        // Animation and rig of every soldier, called directly, as the animation system does.
        void AnimateSoldiers()
        {
            // All animators are evaluated before any rig is applied, because the constraints work
            // on top of the pose the animation has just written.
            for (int i = 0; i < soldiers.Count; i++) soldiers[i].Animator.Evaluate(FrameTime);
            for (int i = 0; i < soldiers.Count; i++) soldiers[i].RigBuilder.Apply();
        }
        void RigSoldiers()
        {
            for (int i = 0; i < soldiers.Count; i++) soldiers[i].RigBuilder.Apply();
        }
        void AnimateZombies()
        {
            for (int i = 0; i < zombies.Count; i++) zombies[i].Animator.Evaluate(FrameTime);
        }

        // Baseline: write each bone the soldiers' animators write, with no sampling or blending.
        var bones = soldiers.SelectMany(s => s.Animator.Bones).OfType<Transform>().ToArray();
        var poses = new[] { Rotations.FromEuler(10, 5, 0), Rotations.FromEuler(-10, -5, 0) };
        int flip = 0;
        void WriteBones()
        {
            // flip alternates 1, 0, 1, so two calls in a row never write the same rotation.
            var q = poses[flip ^= 1];
            for (int i = 0; i < bones.Length; i++) bones[i].LocalRotation = q;
        }

        // Runs each path before timing, so that first-call costs such as JIT compilation stay out
        // of the samples.
        for (int i = 0; i < 300; i++) { AnimateSoldiers(); AnimateZombies(); WriteBones(); }
        // 31 rounds of 60 calls; the odd count makes the sorted sample 15 a true median. One call
        // covers all 100 soldiers, hence the division by Characters below.
        double soldierFrame = MedianSeconds(AnimateSoldiers, 31, 60);
        double rigFrame = MedianSeconds(RigSoldiers, 31, 60);
        double zombieFrame = MedianSeconds(AnimateZombies, 31, 60);
        double writeFrame = MedianSeconds(WriteBones, 31, 60);
        host.Step(60); // puts the bones back into animated poses

        Print($"{Characters} soldiers: animation + rig per frame (goal under 1 ms)", Milli(soldierFrame));
        Print("  per soldier", Micro(soldierFrame / Characters));
        Print("  of which the rig (four constraints each)", Milli(rigFrame));
        Print($"{Characters} zombies: animation per frame", Milli(zombieFrame));
        Print("  per zombie", Micro(zombieFrame / Characters));
        Print($"baseline: writing the soldiers' {bones.Length} bones only", Milli(writeFrame));
        Print("soldier animation + rig / bone writes", $"{soldierFrame / writeFrame:0.0}x");

        const int frames = 1000;
        // The counter covers only the current thread, so allocations made on other threads do not
        // show. A difference of 48,000 bytes over 1,000 frames prints as 48.0 B.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Print($"bytes allocated per frame ({Characters} soldiers + {Characters} zombies, whole frames)", $"{(after - before) / (double)frames:0.0} B (goal 0)");
    }
}
