using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using static Overrun.Game.Content.Characters.Motion;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The soldier: a humanoid in uniform with a rifle in the right hand, its animator and its rig.
/// The rig aims the spine, head and right hand at the aim target and keeps the left hand on the
/// rifle's grip. The constraints start at the idle weights (head 1, body 0.4, hand 1, grip 1).
/// </summary>
public static class PlayerCharacter
{
    public const string RifleName = "Rifle", BarrelName = "BarrelPos", GripName = "LeftHandGrip", MagazineName = "Magazine", CameraFollowName = "CamFollowPos";
    public const string RigName = "Rig", HeadAimName = "HeadAim", BodyAimName = "BodyAim", RightHandAimName = "rHandAim", HandIKName = "iKConstraint";

    /// <summary>The rifle's rest rotation in the right hand: its forward axis along the hand's −Y.</summary>
    public static readonly Vector3 RifleInHand = Pitch(90);

    /// <summary>The rifle is drawn a size larger than life, as the style does with what the player holds, so it reads at a glance.</summary>
    public const float RifleScale = 1.12f;

    private static readonly Color Gunmetal = Color.FromHex("#464B53");
    private static readonly Color Furniture = Color.FromHex("#9A7C52");
    private static readonly Color Vest = Color.FromHex("#3E4238");
    private static readonly Color Pouch = Color.FromHex("#4A4E42");
    private static readonly Color Strap = Color.FromHex("#2C2E29");
    private static readonly Color Lens = Color.FromHex("#6FB7D8");

    /// <summary>Builds the soldier under <paramref name="root"/> (its origin on the ground, facing +Z).</summary>
    /// <param name="aimTarget">The point the rig aims at (the level's aim point).</param>
    /// <param name="uniform">Shirt and trouser colour; the team colours are in <see cref="TeamUniforms"/>.</param>
    /// <param name="alternativeController">Use the controller of the stand-alone character controllers.</param>
    public static PlayerRig Build(SceneObject root, Transform aimTarget, Color? uniform = null, bool alternativeController = false)
    {
        Color kit = uniform ?? TeamUniforms.Soldier;
        var bones = HumanoidBody.Build(root, PlayerAnimations.Build, TeamUniforms.Cloth, Gear, dyeClothes: true);

        // The uniform is a material: the head's first slot (the helmet) and the body's, which every
        // other piece of clothing follows; the away team's is put on by replacing them.
        var uniformMaterial = TeamUniforms.Material(kit);
        var headRenderer = bones.Head.SceneObject.GetComponent<MeshRenderer>()!;
        var bodyRenderer = bones.Chest.SceneObject.GetComponent<MeshRenderer>()!;
        headRenderer.Materials = [uniformMaterial, new Material(TeamUniforms.SkinMaterialName, Color.White)];
        bodyRenderer.Materials = [uniformMaterial];
        var clothes = new List<MeshRenderer>();
        root.GetComponentsInChildren(clothes);
        foreach (var r in clothes)
            if (r != headRenderer && r != bodyRenderer) r.MaterialSource = bodyRenderer;

        var (rifle, barrel, grip, magazine) = Rifle(bones.RightHand);

        var follow = root.CreateChild(CameraFollowName).Transform;
        follow.LocalPosition = new Vector3(0, 1.55f, 0);

        var animator = root.AddComponent(new Animator
        {
            Controller = alternativeController ? PlayerAnimations.AlternativeController : PlayerAnimations.Controller,
        });

        var rigBuilder = root.AddComponent<RigBuilder>();
        var rigObject = root.CreateChild(RigName);
        var rig = rigObject.AddComponent<Rig>();
        // Hierarchy order is the order of application: body, head, hand, then the left arm's reach.
        var bodyAim = rigObject.CreateChild(BodyAimName).AddComponent(new MultiAimConstraint
        {
            ConstrainedObject = bones.Spine,
            Target = aimTarget,
            AngleLimit = 70f,
            Weight = 0.4f,
        });
        var headAim = rigObject.CreateChild(HeadAimName).AddComponent(new MultiAimConstraint
        {
            ConstrainedObject = bones.Head,
            Target = aimTarget,
            AngleLimit = 75f,
            Weight = 1f,
        });
        var handAim = rigObject.CreateChild(RightHandAimName).AddComponent(new MultiAimConstraint
        {
            ConstrainedObject = bones.RightHand,
            Target = aimTarget,
            AimAxis = Vector3.Transform(Vector3.UnitZ, rifle.Transform.LocalRotation), // the barrel, in the hand's space
            AngleLimit = 80f,
            Weight = 1f,
        });
        var elbowHint = bones.Chest.SceneObject.CreateChild("LeftElbowHint").Transform;
        elbowHint.LocalPosition = new Vector3(-0.45f, -0.35f, 0.05f);
        var handIK = rigObject.CreateChild(HandIKName).AddComponent(new TwoBoneIKConstraint
        {
            Root = bones.LeftUpperArm,
            Mid = bones.LeftLowerArm,
            Tip = bones.LeftHand,
            Target = grip,
            Hint = elbowHint,
            TargetRotationWeight = 0.6f,
            Weight = 1f,
        });

        return new PlayerRig
        {
            Animator = animator,
            Bones = bones,
            RigBuilder = rigBuilder,
            Rig = rig,
            BodyAim = bodyAim,
            HeadAim = headAim,
            rHandAim = handAim,
            iKConstraint = handIK,
            Rifle = rifle,
            BarrelPos = barrel,
            LeftHandGrip = grip,
            Magazine = magazine,
            CameraFollow = follow,
            HeadRenderer = headRenderer,
            BodyRenderer = bodyRenderer,
        };
    }

    /// <summary>
    /// What the soldier wears over the body: a helmet in the uniform's colour with a chin strap, a
    /// plate vest with pouches and shoulder straps, a small pack on the back, gloves and knee pads.
    /// </summary>
    private static void Gear(HumanoidBones b, Func<Transform, PartMesh> partOf)
    {
        var build = PlayerAnimations.Build;
        float r = build.HeadRadius, c = build.Chest, d = build.TorsoDepth, w = build.TorsoWidth;
        partOf(b.Head).Dyed(true)
            .Turned(new Vector3(0, r * 1.02f, -r * 0.06f), [new(r * 1.0f, 0), new(r * 1.04f, r * 0.08f), new(r * 1.03f, r * 0.4f), new(r * 0.94f, r * 0.76f), new(r * 0.7f, r * 1.02f), new(r * 0.36f, r * 1.14f), new(0, r * 1.17f)],
                Color.White, new Vector2(1f, 1.12f), 14)
            .Dyed(false)
            .Block(new Vector3(-r * 0.9f, r * 0.55f, r * 0.12f), new Vector3(0.01f, r * 0.95f, 0.014f), 0.003f, Strap, new Vector3(-14, 0, 0))
            .Block(new Vector3(r * 0.9f, r * 0.55f, r * 0.12f), new Vector3(0.01f, r * 0.95f, 0.014f), 0.003f, Strap, new Vector3(-14, 0, 0));
        partOf(b.Chest).Dyed(false)
            .Block(new Vector3(0, c * 0.5f, d * 0.36f), new Vector3(w * 0.86f, c * 0.78f, 0.06f), 0.018f, Vest)          // front plate
            .Block(new Vector3(0, c * 0.52f, -d * 0.36f), new Vector3(w * 0.84f, c * 0.8f, 0.06f), 0.018f, Vest)         // back plate
            .Block(new Vector3(-w * 0.27f, c * 0.88f, 0), new Vector3(0.055f, 0.03f, d * 0.86f), 0.008f, Vest * 0.9f)     // shoulder straps
            .Block(new Vector3(w * 0.27f, c * 0.88f, 0), new Vector3(0.055f, 0.03f, d * 0.86f), 0.008f, Vest * 0.9f)
            .Block(new Vector3(-w * 0.24f, c * 0.26f, d * 0.45f), new Vector3(0.07f, 0.09f, 0.05f), 0.012f, Pouch)        // magazine pouches
            .Block(new Vector3(0, c * 0.26f, d * 0.45f), new Vector3(0.07f, 0.09f, 0.05f), 0.012f, Pouch)
            .Block(new Vector3(w * 0.24f, c * 0.26f, d * 0.45f), new Vector3(0.07f, 0.09f, 0.05f), 0.012f, Pouch)
            .Block(new Vector3(w * 0.12f, c * 0.7f, d * 0.44f), new Vector3(0.05f, 0.08f, 0.04f), 0.01f, Pouch * 0.9f)    // radio
            .Block(new Vector3(0, c * 0.5f, -d * 0.5f - 0.05f), new Vector3(w * 0.6f, c * 0.62f, 0.1f), 0.03f, Pouch)     // pack
            .Block(new Vector3(0, c * 0.84f, -d * 0.5f - 0.05f), new Vector3(w * 0.5f, 0.05f, 0.09f), 0.015f, Pouch * 0.85f);
        partOf(b.Hips).Dyed(false)
            .Block(new Vector3(-w * 0.42f, 0.02f, d * 0.3f), new Vector3(0.05f, 0.08f, 0.07f), 0.01f, Pouch)
            .Block(new Vector3(w * 0.42f, 0.02f, -d * 0.2f), new Vector3(0.05f, 0.09f, 0.08f), 0.01f, Pouch);
        foreach (var lower in new[] { b.LeftLowerLeg, b.RightLowerLeg })
            partOf(lower).Dyed(false).Block(new Vector3(0, -0.02f, 0.055f), new Vector3(0.1f, 0.1f, 0.045f), 0.015f, Strap * 1.4f);
    }

    /// <summary>
    /// An assault rifle held by its pistol grip: a tan stock behind the hand, the receiver with a
    /// sight on its rail, a tan handguard with the left hand's grip under it, the barrel with its
    /// muzzle brake and the muzzle point, and a curved magazine: light parts against dark ones, so it
    /// reads from behind the shoulder.
    /// Its forward axis runs along the hand's −Y (the fingers' direction) and its top along the
    /// back of the hand.
    /// </summary>
    private static (SceneObject Rifle, Transform Barrel, Transform Grip, SceneObject Magazine) Rifle(Transform hand)
    {
        var rifle = hand.SceneObject.CreateChild(RifleName);
        rifle.Transform.LocalPosition = new Vector3(0, -0.07f, 0.015f);
        rifle.Transform.LocalEulerAngles = RifleInHand;
        rifle.Transform.LocalScale = new Vector3(RifleScale);
        new PartMesh()
            .Block(new Vector3(0, 0.05f, 0.06f), new Vector3(0.052f, 0.085f, 0.36f), 0.008f, Gunmetal)                         // receiver
            .Block(new Vector3(0, 0.032f, -0.23f), new Vector3(0.046f, 0.11f, 0.22f), 0.014f, Furniture)                        // stock
            .Block(new Vector3(0, 0.028f, -0.345f), new Vector3(0.05f, 0.13f, 0.022f), 0.006f, Strap)                           // butt pad
            .Block(new Vector3(0, -0.025f, -0.035f), new Vector3(0.036f, 0.095f, 0.045f), 0.01f, Furniture, Pitch(-15))          // pistol grip
            .Block(new Vector3(0, -0.01f, 0.03f), new Vector3(0.012f, 0.012f, 0.07f), 0.003f, Gunmetal)                         // trigger guard
            .Block(new Vector3(0, 0.048f, 0.3f), new Vector3(0.06f, 0.068f, 0.22f), 0.012f, Furniture)                          // handguard
            .Block(new Vector3(0, 0.085f, 0.26f), new Vector3(0.022f, 0.01f, 0.28f), 0.002f, Gunmetal)                          // top rail
            .Cylinder(new Vector3(0, 0.055f, 0.5f), 0.012f, 0.26f, Gunmetal, Pitch(90), 8)                                      // barrel
            .Cylinder(new Vector3(0, 0.055f, 0.64f), 0.019f, 0.06f, Gunmetal * 0.8f, Pitch(90), 8)                              // muzzle brake
            .Block(new Vector3(0, 0.095f, 0.39f), new Vector3(0.01f, 0.05f, 0.012f), 0.002f, Gunmetal)                          // front sight
            .Block(new Vector3(0, 0.1f, 0.06f), new Vector3(0.026f, 0.024f, 0.07f), 0.004f, Gunmetal)                           // optic mount
            .Cylinder(new Vector3(0, 0.128f, 0.06f), 0.024f, 0.16f, Gunmetal * 0.85f, Pitch(90), 10)                            // optic
            .Cylinder(new Vector3(0, 0.128f, -0.021f), 0.018f, 0.004f, Lens, Pitch(90), 10)                                    // its rear lens
            .AttachTo(rifle);

        var magazine = rifle.CreateChild(MagazineName);
        magazine.Transform.LocalPosition = new Vector3(0, 0.0f, 0.13f);
        new PartMesh()
            .Block(new Vector3(0, -0.045f, 0.0f), new Vector3(0.032f, 0.09f, 0.066f), 0.006f, Gunmetal * 1.25f, Pitch(-8))
            .Block(new Vector3(0, -0.12f, 0.022f), new Vector3(0.03f, 0.08f, 0.062f), 0.006f, Gunmetal * 1.25f, Pitch(-24))
            .AttachTo(magazine);

        var barrel = rifle.CreateChild(BarrelName).Transform;
        barrel.LocalPosition = new Vector3(0, 0.055f, 0.675f);
        var grip = rifle.CreateChild(GripName).Transform;
        grip.LocalPosition = new Vector3(0, 0.0f, 0.175f);
        grip.LocalEulerAngles = Euler(-90, 0, 0);
        return (rifle, barrel, grip, magazine);
    }
}
