using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;

namespace Overrun.Game.Content.Characters;

/// <summary>The three zombies: a humanoid of the kind's build and colours, with its animator.</summary>
public static class ZombieCharacter
{
    public const string AttackPointName = "AttackRaycastArea";

    private static readonly int[] NextVariant = new int[3];

    /// <summary>
    /// Builds a zombie of <paramref name="kind"/> under <paramref name="root"/> (its origin on the
    /// ground, facing +Z). Successive zombies of a kind take turns among its looks (skin, clothes);
    /// <paramref name="variant"/> picks one instead.
    /// </summary>
    public static ZombieRig Build(SceneObject root, ZombieKind kind, int? variant = null)
    {
        var style = ZombieStyle.Of(kind);
        var b = style.Build;
        int look = variant ?? Interlocked.Increment(ref NextVariant[(int)kind]) - 1;
        var colors = style.ColorsFor(look);
        var bones = HumanoidBody.Build(root, b, colors, kind != ZombieKind.Brute ? null : (bones, partOf) =>
            // A hump of muscle over the shoulders makes the brute read from behind as well.
            partOf(bones.Chest).Ellipsoid(new Vector3(0, b.Chest * 0.86f, -0.05f), new Vector3(b.TorsoWidth * 0.42f, 0.09f, b.TorsoDepth * 0.42f), colors.Skin, new Vector3(-15, 0, 0)));

        float chestHeight = b.HipHeight + 0.08f + b.Spine + b.Chest * 0.6f;
        var attack = root.CreateChild(AttackPointName).Transform;
        attack.LocalPosition = new Vector3(0, chestHeight, 0.15f);

        var animator = root.AddComponent(new Animator { Controller = ZombieAnimations.ControllerFor(kind) });
        float height = b.HipHeight + 0.08f + b.Spine + b.Chest + b.Neck + b.HeadRadius * 2f;
        return new ZombieRig { Kind = kind, Animator = animator, Bones = bones, AttackPoint = attack, Height = height };
    }
}
