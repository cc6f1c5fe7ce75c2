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

    private static readonly Color Gunmetal = Color.FromHex("#2B2D30");
    private static readonly Color Furniture = Color.FromHex("#4A3B2C");
    private static readonly Color Vest = Color.FromHex("#3B3F35");

    /// <summary>Builds the soldier under <paramref name="root"/> (its origin on the ground, facing +Z).</summary>
    /// <param name="aimTarget">The point the rig aims at (the level's aim point).</param>
    /// <param name="uniform">Shirt and trouser colour; the team colours are in <see cref="TeamUniforms"/>.</param>
    /// <param name="alternativeController">Use the controller of the stand-alone character controllers.</param>
    public static PlayerRig Build(SceneObject root, Transform aimTarget, Color? uniform = null, bool alternativeController = false)
    {
        Color kit = uniform ?? TeamUniforms.Soldier;
        var bones = HumanoidBody.Build(root, PlayerAnimations.Build, TeamUniforms.Player(kit), (b, partOf) =>
        {
            partOf(b.Head).Box(new Vector3(0, 0.2f, -0.01f), new Vector3(0.21f, 0.1f, 0.23f), kit * 0.75f); // helmet
            partOf(b.Chest).Box(new Vector3(0, 0.12f, 0.0f), new Vector3(0.36f, 0.2f, 0.23f), Vest);
        });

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
        };
    }

    /// <summary>
    /// A compact assault rifle held by its pistol grip: stock behind the hand, receiver, handguard
    /// with the left hand's grip under it, barrel with the muzzle point, and a curved magazine.
    /// Its forward axis runs along the hand's −Y (the fingers' direction) and its top along the
    /// back of the hand.
    /// </summary>
    private static (SceneObject Rifle, Transform Barrel, Transform Grip, SceneObject Magazine) Rifle(Transform hand)
    {
        var rifle = hand.SceneObject.CreateChild(RifleName);
        rifle.Transform.LocalPosition = new Vector3(0, -0.07f, 0.015f);
        rifle.Transform.LocalEulerAngles = RifleInHand;
        new PartMesh()
            .Box(new Vector3(0, 0.05f, 0.06f), new Vector3(0.05f, 0.08f, 0.34f), Gunmetal)                 // receiver
            .Box(new Vector3(0, 0.03f, -0.22f), new Vector3(0.04f, 0.1f, 0.2f), Furniture)                 // stock
            .Box(new Vector3(0, -0.02f, -0.03f), new Vector3(0.035f, 0.09f, 0.04f), Furniture, Pitch(-15)) // pistol grip
            .Box(new Vector3(0, 0.045f, 0.26f), new Vector3(0.055f, 0.06f, 0.16f), Furniture)              // handguard
            .Cylinder(new Vector3(0, 0.055f, 0.44f), 0.013f, 0.22f, Gunmetal, Pitch(90))                   // barrel
            .Box(new Vector3(0, 0.105f, 0.05f), new Vector3(0.025f, 0.03f, 0.08f), Gunmetal)               // sight
            .AttachTo(rifle);

        var magazine = rifle.CreateChild(MagazineName);
        magazine.Transform.LocalPosition = new Vector3(0, 0.0f, 0.13f);
        new PartMesh().Box(new Vector3(0, -0.06f, 0.01f), new Vector3(0.032f, 0.13f, 0.06f), Gunmetal * 1.3f, Pitch(-12)).AttachTo(magazine);

        var barrel = rifle.CreateChild(BarrelName).Transform;
        barrel.LocalPosition = new Vector3(0, 0.055f, 0.56f);
        var grip = rifle.CreateChild(GripName).Transform;
        grip.LocalPosition = new Vector3(0, 0.0f, 0.22f);
        grip.LocalEulerAngles = Euler(-90, 0, 0);
        return (rifle, barrel, grip, magazine);
    }
}
