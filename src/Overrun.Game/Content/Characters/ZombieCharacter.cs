using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;

namespace Overrun.Game.Content.Characters;

/// <summary>The three zombies: a humanoid of the kind's build and colours, with its animator.</summary>
public static class ZombieCharacter
{
    public const string AttackPointName = "AttackRaycastArea";

    /// <summary>Builds a zombie of <paramref name="kind"/> under <paramref name="root"/> (its origin on the ground, facing +Z).</summary>
    public static ZombieRig Build(SceneObject root, ZombieKind kind)
    {
        var style = ZombieStyle.Of(kind);
        var b = style.Build;
        var bones = HumanoidBody.Build(root, b, style.Colors, kind != ZombieKind.Brute ? null : (bones, partOf) =>
            // A hump of muscle over the shoulders makes the brute read from behind as well.
            partOf(bones.Chest).Box(new Vector3(0, b.Chest * 0.9f, -0.04f), new Vector3(b.TorsoWidth * 0.8f, 0.12f, b.TorsoDepth * 0.8f), style.Colors.Skin, new Vector3(-15, 0, 0)));

        float chestHeight = b.HipHeight + 0.08f + b.Spine + b.Chest * 0.6f;
        var attack = root.CreateChild(AttackPointName).Transform;
        attack.LocalPosition = new Vector3(0, chestHeight, 0.15f);

        var animator = root.AddComponent(new Animator { Controller = ZombieAnimations.ControllerFor(kind) });
        float height = b.HipHeight + 0.08f + b.Spine + b.Chest + b.Neck + b.HeadRadius * 2f;
        return new ZombieRig { Kind = kind, Animator = animator, Bones = bones, AttackPoint = attack, Height = height };
    }
}
