using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// Builds the bone hierarchy of a humanoid under a root object standing on the ground, with the
/// solids of each bone in one mesh on the bone: hips → spine → chest → neck → head, shoulders →
/// upper arms → lower arms → hands, and upper legs → lower legs → feet.
/// </summary>
internal static class HumanoidBody
{
    /// <param name="dress">Adds solids of its own (helmet, vest, hump) to the bones' parts before the meshes are made.</param>
    internal static HumanoidBones Build(SceneObject root, BodyBuild b, BodyColors colors, Action<HumanoidBones, Func<Transform, PartMesh>>? dress = null)
    {
        float t = b.Thickness;
        Color sleeves = colors.Sleeves ?? colors.Shirt;
        var parts = new Dictionary<Transform, PartMesh>();
        PartMesh PartOf(Transform bone) => parts.TryGetValue(bone, out var p) ? p : parts[bone] = new PartMesh();

        var hips = Bone(root.Transform, HumanoidBones.HipsName, new Vector3(0, b.HipHeight, 0));
        PartOf(hips).Box(new Vector3(0, 0.01f, 0), new Vector3(b.TorsoWidth * 0.92f, 0.2f, b.TorsoDepth * 0.95f), colors.Trousers);

        var spine = Bone(hips, HumanoidBones.SpineName, new Vector3(0, 0.08f, 0), new Vector3(b.Hunch * 0.5f, 0, 0));
        PartOf(spine).Box(new Vector3(0, b.Spine * 0.5f, 0), new Vector3(b.TorsoWidth * 0.88f, b.Spine + 0.04f, b.TorsoDepth * 0.9f), colors.Shirt);

        var chest = Bone(spine, HumanoidBones.ChestName, new Vector3(0, b.Spine, 0), new Vector3(b.Hunch * 0.5f, 0, 0));
        PartOf(chest).Box(new Vector3(0, b.Chest * 0.5f, 0.005f), new Vector3(b.TorsoWidth, b.Chest, b.TorsoDepth), colors.Shirt);

        var neck = Bone(chest, HumanoidBones.NeckName, new Vector3(0, b.Chest, 0), new Vector3(-b.Hunch * 0.6f, 0, 0));
        PartOf(neck).Cylinder(new Vector3(0, b.Neck * 0.5f, 0), 0.045f * t, b.Neck + 0.03f, colors.Skin);

        var head = Bone(neck, HumanoidBones.HeadName, new Vector3(0, b.Neck, 0), new Vector3(-b.Hunch * 0.3f, 0, 0));
        float r = b.HeadRadius;
        PartOf(head)
            .Box(new Vector3(0, r, 0.01f), new Vector3(r * 1.6f, r * 2f, r * 1.8f), colors.Skin)
            .Box(new Vector3(0, r * 1.85f, -r * 0.15f), new Vector3(r * 1.7f, r * 0.4f, r * 1.7f), colors.Hair)
            .Box(new Vector3(0, r * 1.15f, r * 0.92f), new Vector3(r * 1.1f, r * 0.22f, 0.02f), colors.Eyes);

        var (lShoulder, lUpper, lLower, lHand) = Arm(chest, b, colors, sleeves, -1f, PartOf);
        var (rShoulder, rUpper, rLower, rHand) = Arm(chest, b, colors, sleeves, 1f, PartOf);
        var (lUpperLeg, lLowerLeg, lFoot) = Leg(hips, b, colors, -1f, PartOf);
        var (rUpperLeg, rLowerLeg, rFoot) = Leg(hips, b, colors, 1f, PartOf);

        if (colors.Rags is { } rags)
        {
            // Torn strips hanging off the shirt and the trouser legs break up the outline.
            PartOf(chest)
                .Box(new Vector3(0.06f, -0.02f, b.TorsoDepth * 0.52f), new Vector3(0.09f, 0.16f, 0.015f), rags, new Vector3(0, 0, 14))
                .Box(new Vector3(-0.08f, 0.02f, -b.TorsoDepth * 0.52f), new Vector3(0.11f, 0.2f, 0.015f), rags, new Vector3(0, 0, -9));
            PartOf(lUpperLeg).Box(new Vector3(-0.05f * t, -b.UpperLeg * 0.75f, 0.02f), new Vector3(0.03f, 0.16f, 0.1f), rags, new Vector3(0, 0, -12));
            PartOf(rLowerLeg).Box(new Vector3(0.04f * t, -b.LowerLeg * 0.45f, 0.05f), new Vector3(0.05f, 0.12f, 0.03f), rags, new Vector3(8, 0, 10));
        }

        var bones = new HumanoidBones
        {
            Hips = hips,
            Spine = spine,
            Chest = chest,
            Neck = neck,
            Head = head,
            LeftShoulder = lShoulder,
            LeftUpperArm = lUpper,
            LeftLowerArm = lLower,
            LeftHand = lHand,
            RightShoulder = rShoulder,
            RightUpperArm = rUpper,
            RightLowerArm = rLower,
            RightHand = rHand,
            LeftUpperLeg = lUpperLeg,
            LeftLowerLeg = lLowerLeg,
            LeftFoot = lFoot,
            RightUpperLeg = rUpperLeg,
            RightLowerLeg = rLowerLeg,
            RightFoot = rFoot,
        };
        dress?.Invoke(bones, PartOf);
        foreach (var (bone, part) in parts) part.AttachTo(bone.SceneObject);
        return bones;
    }

    /// <summary>Shoulder, upper arm, lower arm and hand of one side (−1 left, +1 right).</summary>
    private static (Transform, Transform, Transform, Transform) Arm(Transform chest, BodyBuild b, BodyColors colors, Color sleeves, float side, Func<Transform, PartMesh> partOf)
    {
        bool left = side < 0;
        float t = b.Thickness;
        var shoulder = Bone(chest, left ? HumanoidBones.LeftShoulderName : HumanoidBones.RightShoulderName,
            new Vector3(side * b.TorsoWidth * 0.3f, b.Chest - 0.05f, 0));
        var upper = Bone(shoulder, left ? HumanoidBones.LeftUpperArmName : HumanoidBones.RightUpperArmName,
            new Vector3(side * (b.ShoulderHalfWidth - b.TorsoWidth * 0.3f), 0, 0));
        partOf(upper).Limb(0.052f * t, b.UpperArm, sleeves).Sphere(new Vector3(0, -0.01f, 0), 0.065f * t, sleeves);
        var lower = Bone(upper, left ? HumanoidBones.LeftLowerArmName : HumanoidBones.RightLowerArmName, new Vector3(0, -b.UpperArm, 0));
        partOf(lower).Limb(0.045f * t, b.LowerArm, colors.Skin);
        var hand = Bone(lower, left ? HumanoidBones.LeftHandName : HumanoidBones.RightHandName, new Vector3(0, -b.LowerArm, 0));
        partOf(hand).Box(new Vector3(0, -0.045f, 0), new Vector3(0.05f * t, 0.1f, 0.08f * t), colors.Skin);
        return (shoulder, upper, lower, hand);
    }

    private static (Transform, Transform, Transform) Leg(Transform hips, BodyBuild b, BodyColors colors, float side, Func<Transform, PartMesh> partOf)
    {
        bool left = side < 0;
        float t = b.Thickness;
        var upper = Bone(hips, left ? HumanoidBones.LeftUpperLegName : HumanoidBones.RightUpperLegName, new Vector3(side * b.HipWidth, -BodyBuild.HipDrop, 0));
        partOf(upper).Limb(0.075f * t, b.UpperLeg, colors.Trousers);
        var lower = Bone(upper, left ? HumanoidBones.LeftLowerLegName : HumanoidBones.RightLowerLegName, new Vector3(0, -b.UpperLeg, 0));
        partOf(lower).Limb(0.06f * t, b.LowerLeg, colors.Trousers);
        var foot = Bone(lower, left ? HumanoidBones.LeftFootName : HumanoidBones.RightFootName, new Vector3(0, -b.LowerLeg, 0));
        partOf(foot).Box(new Vector3(0, -BodyBuild.AnkleHeight * 0.5f, 0.05f), new Vector3(0.1f * t, BodyBuild.AnkleHeight, 0.25f), colors.Boots);
        return (upper, lower, foot);
    }

    private static Transform Bone(Transform parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        var bone = parent.SceneObject.CreateChild(name).Transform;
        bone.LocalPosition = localPosition;
        bone.LocalEulerAngles = localEuler;
        return bone;
    }
}
