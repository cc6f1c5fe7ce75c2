using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;

namespace Overrun.Game.Tests.Characters;

public class ZombieCharacterTests
{
    /// <summary>Stands in for the zombie component: counts the blows and deaths its clips raise.</summary>
    private sealed class Receiver : Component
    {
        public int Blows, Deaths;
        /// <summary>
        /// No code here calls these two; the clips' events reach them by name, so a renamed method
        /// would leave its count at zero.
        /// </summary>
        private void AttackPlayer() => Blows++;
        private void Die() => Deaths++;
    }

    /// <param name="variant">The look to build; null takes the kind's next one, which depends on the zombies built before it in this process.</param>
    private static (HeadlessHost Host, ZombieRig Rig, Receiver Receiver) Zombie(ZombieKind kind, int? variant = null)
    {
        var host = new HeadlessHost();
        ZombieRig rig = null!;
        Receiver receiver = null!;
        host.LoadFixture(scene =>
        {
            var obj = scene.CreateObject("Zombie");
            rig = ZombieCharacter.Build(obj, kind, variant);
            receiver = obj.AddComponent<Receiver>();
        });
        host.Step();
        return (host, rig, receiver);
    }

    [Theory]
    [InlineData(ZombieKind.Walker)]
    [InlineData(ZombieKind.Brute)]
    [InlineData(ZombieKind.Runner)]
    public void TheBooleansDriveTheStatesAndTheAttackBlowsOncePerCycle(ZombieKind kind)
    {
        var (host, rig, receiver) = Zombie(kind);
        using var owned = host;
        var a = rig.Animator;
        Assert.All(HumanoidBones.All, b => Assert.NotNull(rig.Animator.Transform.FindDeep(b)));
        Assert.Equal(ZombieAnimations.IdleState, a.CurrentStateName());

        foreach (var (flag, state) in new[] { (ZombieAnimations.IsIdle, ZombieAnimations.WalkState), (ZombieAnimations.IsRunning, ZombieAnimations.RunState), (ZombieAnimations.IsAttacking, ZombieAnimations.AttackState) })
        {
            // As the zombie sets them: the one flag true, the other two false.
            a.SetBool(ZombieAnimations.IsIdle, flag == ZombieAnimations.IsIdle);
            a.SetBool(ZombieAnimations.IsRunning, flag == ZombieAnimations.IsRunning);
            a.SetBool(ZombieAnimations.IsAttacking, flag == ZombieAnimations.IsAttacking);
            host.Step(2);
            Assert.Equal(state, a.CurrentStateName());
        }

        var (blowAt, cycle) = ZombieAnimations.AttackTiming(kind);
        host.Step(3 * (int)MathF.Round(cycle * 60f));
        Assert.InRange(receiver.Blows, 3, 4); // one blow in each of the three cycles, the first a frame or two late
        Assert.True(blowAt > 0.3f && blowAt < cycle);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Theory]
    [InlineData(ZombieKind.Walker)]
    [InlineData(ZombieKind.Brute)]
    [InlineData(ZombieKind.Runner)]
    public void DyingIsForGoodAndCallsDieOnceAtItsEnd(ZombieKind kind)
    {
        var (host, rig, receiver) = Zombie(kind);
        using var owned = host;
        var a = rig.Animator;
        a.SetBool(ZombieAnimations.IsAttacking, true);
        host.Step(10);
        a.SetBool(ZombieAnimations.IsDying, true);
        host.Step(1);
        Assert.Equal(ZombieAnimations.DyingState, a.CurrentStateName());
        // The zombie keeps deciding while it dies; nothing leads out of dying.
        a.SetBool(ZombieAnimations.IsAttacking, false);
        a.SetBool(ZombieAnimations.IsIdle, true);
        host.StepSeconds(3f);
        Assert.Equal(ZombieAnimations.DyingState, a.CurrentStateName());
        Assert.Equal(0, receiver.Blows);
        Assert.Equal(1, receiver.Deaths);
        Assert.True(rig.Bones.Head.Position.Y < 0.6f, $"lying down, head at {rig.Bones.Head.Position.Y:0.00} m");
    }

    [Fact]
    public void TheThreeKindsDifferInBuildAndColour()
    {
        // Each kind's own look: a later look may share its skin with another kind's, and which look comes
        // next depends on the zombies other tests running beside this one have built.
        var rigs = Enum.GetValues<ZombieKind>().Select(k => Zombie(k, variant: 0)).ToList();
        try
        {
            var heights = rigs.Select(r => r.Rig.Bones.Head.Position.Y).ToList();
            var widths = rigs.Select(r => r.Rig.Bones.RightUpperArm.Position.X - r.Rig.Bones.LeftUpperArm.Position.X).ToList();
            var skins = rigs.Select(r => r.Rig.Bones.LeftLowerArm.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Colors[0]).ToList();
            Assert.Equal(3, heights.Select(h => MathF.Round(h, 2)).Distinct().Count());
            Assert.Equal(3, skins.Distinct().Count());
            Assert.True(widths[(int)ZombieKind.Brute] > widths[(int)ZombieKind.Walker] + 0.1f, "the brute is broad");
            Assert.True(heights[(int)ZombieKind.Runner] < heights[(int)ZombieKind.Walker] - 0.1f, "the runner is hunched low");
        }
        finally
        {
            foreach (var r in rigs) r.Host.Dispose();
        }
    }

    [Theory]
    [InlineData(ZombieKind.Walker)]
    [InlineData(ZombieKind.Brute)]
    public void EveryPartHasAFarMeshOfTheSameShapeWithFarFewerVertices(ZombieKind kind)
    {
        var (host, rig, _) = Zombie(kind);
        using var owned = host;
        var renderers = new List<MeshRenderer>();
        rig.Animator.SceneObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        int near = 0, far = 0;
        foreach (var r in renderers)
        {
            var farMesh = Assert.IsType<Mesh>(r.FarMesh);
            Assert.Equal(r.Mesh!.SubMeshes.Count, farMesh.SubMeshes.Count);
            // The same solids at the same places: the outline from afar and in shadows is the body's.
            Assert.True(Vector3.Distance(r.Mesh.Bounds.Min, farMesh.Bounds.Min) < 0.06f && Vector3.Distance(r.Mesh.Bounds.Max, farMesh.Bounds.Max) < 0.06f, r.SceneObject.Name);
            near += r.Mesh.VertexCount;
            far += farMesh.VertexCount;
        }
        Assert.InRange(far, 1, near * 2 / 3);
    }
}
