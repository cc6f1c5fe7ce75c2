using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// Builds the bone hierarchy of a humanoid under a root object standing on the ground, with the
/// solids of each bone in one mesh on the bone: hips → spine → chest → neck → head, shoulders →
/// upper arms → lower arms → hands, and upper legs → lower legs → feet. The body is shaped, not
/// boxed: a turned torso narrow at the waist, tapering rounded limbs with a swell of muscle, a head
/// with ears, brows, eyes, nose and mouth, hands with fingers and a thumb, boots with soles.
/// </summary>
internal static class HumanoidBody
{
    /// <param name="dress">Adds solids of its own (helmet, vest, hump) to the bones' parts before the meshes are made.</param>
    /// <param name="dyeClothes">Shirt, sleeves and trousers go into the dyed sub-mesh of each part (their colours then act as shades of the uniform).</param>
    internal static HumanoidBones Build(SceneObject root, BodyBuild b, BodyColors colors, Action<HumanoidBones, Func<Transform, PartMesh>>? dress = null,
        bool dyeClothes = false)
    {
        var parts = new Dictionary<Transform, PartMesh>();
        PartMesh PartOf(Transform bone)
        {
            if (parts.TryGetValue(bone, out var p)) return p;
            p = parts[bone] = new PartMesh();
            if (dyeClothes) p.Split();
            return p;
        }
        // Clothes go in the dyed sub-mesh when asked; everything else stays plain.
        PartMesh Cloth(Transform bone) => PartOf(bone).Dyed(dyeClothes);
        PartMesh Plain(Transform bone) => PartOf(bone).Dyed(false);
        float t = b.Thickness;
        float w = b.TorsoWidth * 0.5f, depth = b.TorsoDepth / b.TorsoWidth;
        Color sleeves = colors.Sleeves ?? colors.Shirt;
        Color belt = colors.Belt ?? colors.Boots * 1.2f;

        var hips = Bone(root.Transform, HumanoidBones.HipsName, new Vector3(0, b.HipHeight, 0));
        Cloth(hips).Turned(new Vector3(0, -0.1f, 0), [new(w * 0.78f, 0), new(w * 0.94f, 0.07f), new(w * 0.92f, 0.15f), new(w * 0.86f, 0.2f)], colors.Trousers, new Vector2(1, depth * 1.05f));
        Plain(hips).Turned(new Vector3(0, 0.075f, 0), [new(w * 0.9f, 0), new(w * 0.91f, 0.045f)], belt, new Vector2(1, depth * 1.08f), 12)
            .Block(new Vector3(0, 0.1f, b.TorsoDepth * 0.53f), new Vector3(0.05f, 0.04f, 0.012f), 0.004f, colors.Buckle ?? belt * 1.8f);

        var spine = Bone(hips, HumanoidBones.SpineName, new Vector3(0, 0.08f, 0), new Vector3(b.Hunch * 0.5f, 0, 0));
        Cloth(spine).Turned(Vector3.Zero, [new(w * 0.86f, 0.0f), new(w * 0.84f, b.Spine * 0.5f), new(w * 0.88f, b.Spine + 0.02f)], colors.Shirt, new Vector2(1, depth * 0.98f));

        var chest = Bone(spine, HumanoidBones.ChestName, new Vector3(0, b.Spine, 0), new Vector3(b.Hunch * 0.5f, 0, 0));
        float c = b.Chest;
        Cloth(chest).Turned(Vector3.Zero,
            [new(w * 0.88f, -0.01f), new(w * 0.98f, c * 0.3f), new(w * 1.08f, c * 0.62f), new(w * 1.06f, c * 0.84f), new(w * 0.84f, c * 0.98f), new(w * 0.4f, c * 1.05f), new(0.05f * t, c * 1.07f)],
            colors.Shirt, new Vector2(1, depth * 1.02f), 14);

        var neck = Bone(chest, HumanoidBones.NeckName, new Vector3(0, b.Chest, 0), new Vector3(-b.Hunch * 0.6f, 0, 0));
        Plain(neck).Limb(0.056f * t, 0.05f * t, b.Neck + 0.02f, colors.Skin, from: new Vector3(0, b.Neck + 0.01f, 0));

        var head = Bone(neck, HumanoidBones.HeadName, new Vector3(0, b.Neck, 0), new Vector3(-b.Hunch * 0.3f, 0, 0));
        Face(Plain(head), b.HeadRadius, colors);

        var (lShoulder, lUpper, lLower, lHand) = Arm(chest, b, colors, sleeves, -1f, Cloth, Plain);
        var (rShoulder, rUpper, rLower, rHand) = Arm(chest, b, colors, sleeves, 1f, Cloth, Plain);
        var (lUpperLeg, lLowerLeg, lFoot) = Leg(hips, b, colors, -1f, Cloth, Plain);
        var (rUpperLeg, rLowerLeg, rFoot) = Leg(hips, b, colors, 1f, Cloth, Plain);

        if (colors.Rags is { } rags)
        {
            // Torn strips hanging off the shirt and the trouser legs, and dark holes, break up the outline.
            Plain(chest)
                .Block(new Vector3(0.06f, -0.03f, b.TorsoDepth * 0.5f), new Vector3(0.09f, 0.17f, 0.014f), 0.004f, rags, new Vector3(0, 0, 14))
                .Block(new Vector3(-0.08f, 0.0f, -b.TorsoDepth * 0.5f), new Vector3(0.11f, 0.21f, 0.014f), 0.004f, rags, new Vector3(0, 0, -9))
                .Ellipsoid(new Vector3(-0.07f, c * 0.55f, b.TorsoDepth * 0.5f), new Vector3(0.045f, 0.035f, 0.01f), colors.Wound ?? rags * 0.5f);
            Plain(spine).Block(new Vector3(-w * 0.6f, -0.02f, b.TorsoDepth * 0.44f), new Vector3(0.07f, 0.12f, 0.012f), 0.003f, rags, new Vector3(0, 0, -18));
            Plain(lUpperLeg).Block(new Vector3(-0.06f * t, -b.UpperLeg * 0.78f, 0.02f), new Vector3(0.02f, 0.17f, 0.09f), 0.003f, rags, new Vector3(0, 0, -12));
            Plain(rLowerLeg).Block(new Vector3(0.05f * t, -b.LowerLeg * 0.42f, 0.045f), new Vector3(0.045f, 0.13f, 0.025f), 0.003f, rags, new Vector3(8, 0, 10));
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

    /// <summary>The head from its joint at the top of the neck: skull, jaw, ears, hair, brows, eyes, nose and mouth.</summary>
    private static void Face(PartMesh head, float r, BodyColors colors)
    {
        Color skin = colors.Skin;
        // The skull sits low on the neck's joint, so the jaw hides the top of the neck.
        float y = -r * 0.25f;
        head.Ellipsoid(new Vector3(0, y + r * 1.08f, -r * 0.04f), new Vector3(r * 0.86f, r * 1.02f, r * 0.96f), skin)
            .Block(new Vector3(0, y + r * 0.52f, r * 0.28f), new Vector3(r * 1.24f, r * 0.74f, r * 1.1f), r * 0.24f, skin)                 // jaw
            .Ellipsoid(new Vector3(-r * 0.86f, y + r * 1.0f, -r * 0.05f), new Vector3(r * 0.12f, r * 0.24f, r * 0.17f), skin * 0.93f)    // ears
            .Ellipsoid(new Vector3(r * 0.86f, y + r * 1.0f, -r * 0.05f), new Vector3(r * 0.12f, r * 0.24f, r * 0.17f), skin * 0.93f)
            .Ellipsoid(new Vector3(0, y + r * 1.46f, -r * 0.14f), new Vector3(r * 0.88f, r * 0.68f, r * 0.88f), colors.Hair)            // hair
            .Block(new Vector3(0, y + r * 1.34f, r * 0.88f), new Vector3(r * 1.12f, r * 0.15f, r * 0.12f), r * 0.04f, colors.Hair * 0.9f) // brows
            .Block(new Vector3(-r * 0.34f, y + r * 1.12f, r * 0.9f), new Vector3(r * 0.28f, r * 0.18f, r * 0.06f), r * 0.03f, colors.Eyes)
            .Block(new Vector3(r * 0.34f, y + r * 1.12f, r * 0.9f), new Vector3(r * 0.28f, r * 0.18f, r * 0.06f), r * 0.03f, colors.Eyes)
            .Block(new Vector3(0, y + r * 0.92f, r * 1.0f), new Vector3(r * 0.22f, r * 0.36f, r * 0.24f), r * 0.07f, skin * 0.96f, new Vector3(-12, 0, 0)) // nose
            .Block(new Vector3(0, y + r * 0.56f, r * 0.88f), new Vector3(r * 0.48f, r * 0.08f, r * 0.06f), r * 0.02f, colors.Mouth ?? skin * 0.55f);
    }

    /// <summary>Shoulder, upper arm, lower arm and hand of one side (−1 left, +1 right).</summary>
    private static (Transform, Transform, Transform, Transform) Arm(Transform chest, BodyBuild b, BodyColors colors, Color sleeves, float side,
        Func<Transform, PartMesh> cloth, Func<Transform, PartMesh> plain)
    {
        bool left = side < 0;
        float t = b.Thickness;
        var shoulder = Bone(chest, left ? HumanoidBones.LeftShoulderName : HumanoidBones.RightShoulderName,
            new Vector3(side * b.TorsoWidth * 0.3f, b.Chest - 0.05f, 0));
        var upper = Bone(shoulder, left ? HumanoidBones.LeftUpperArmName : HumanoidBones.RightUpperArmName,
            new Vector3(side * (b.ShoulderHalfWidth - b.TorsoWidth * 0.3f), 0, 0));
        bool bareUpper = colors.BareArm == (left ? -1 : 1);
        (bareUpper ? plain(upper) : cloth(upper))
            .Limb(0.058f * t, 0.047f * t, b.UpperArm, bareUpper ? colors.Skin : sleeves, bulge: 0.12f)
            .Ellipsoid(new Vector3(side * 0.008f, -0.02f, 0), new Vector3(0.068f * t, 0.06f * t, 0.064f * t), bareUpper ? colors.Skin : sleeves);
        var lower = Bone(upper, left ? HumanoidBones.LeftLowerArmName : HumanoidBones.RightLowerArmName, new Vector3(0, -b.UpperArm, 0));
        bool sleeved = colors.LongSleeves && !bareUpper;
        (sleeved ? cloth(lower) : plain(lower)).Limb(0.047f * t, 0.036f * t, b.LowerArm - 0.02f, sleeved ? sleeves : colors.Skin, bulge: 0.1f);
        if (sleeved) plain(lower).Limb(0.041f * t, 0.039f * t, 0.03f, colors.Cuffs ?? sleeves * 0.7f, from: new Vector3(0, -b.LowerArm + 0.05f, 0));
        var hand = Bone(lower, left ? HumanoidBones.LeftHandName : HumanoidBones.RightHandName, new Vector3(0, -b.LowerArm, 0));
        Color glove = colors.Gloves ?? colors.Skin;
        plain(hand)
            .Block(new Vector3(0, -0.04f, 0.004f), new Vector3(0.042f * t, 0.08f, 0.082f * t), 0.012f, glove)                        // palm
            .Block(new Vector3(-side * 0.006f, -0.1f, 0.008f), new Vector3(0.036f * t, 0.055f, 0.076f * t), 0.012f, glove * 0.95f, new Vector3(0, 0, side * 10)) // fingers
            .Limb(0.013f * t, 0.011f * t, 0.04f, glove, from: new Vector3(-side * 0.008f, -0.025f, 0.042f * t));                     // thumb
        return (shoulder, upper, lower, hand);
    }

    private static (Transform, Transform, Transform) Leg(Transform hips, BodyBuild b, BodyColors colors, float side,
        Func<Transform, PartMesh> cloth, Func<Transform, PartMesh> plain)
    {
        bool left = side < 0;
        float t = b.Thickness;
        var upper = Bone(hips, left ? HumanoidBones.LeftUpperLegName : HumanoidBones.RightUpperLegName, new Vector3(side * b.HipWidth, -BodyBuild.HipDrop, 0));
        cloth(upper).Limb(0.085f * t, 0.062f * t, b.UpperLeg, colors.Trousers, bulge: 0.08f);
        var lower = Bone(upper, left ? HumanoidBones.LeftLowerLegName : HumanoidBones.RightLowerLegName, new Vector3(0, -b.UpperLeg, 0));
        cloth(lower).Limb(0.064f * t, 0.05f * t, b.LowerLeg * 0.7f, colors.Trousers, bulge: 0.12f);
        // The boot's shaft comes up over the shin.
        plain(lower).Limb(0.058f * t, 0.056f * t, b.LowerLeg * 0.32f, colors.Boots, from: new Vector3(0, -b.LowerLeg * 0.64f, 0.004f));
        var foot = Bone(lower, left ? HumanoidBones.LeftFootName : HumanoidBones.RightFootName, new Vector3(0, -b.LowerLeg, 0));
        float a = BodyBuild.AnkleHeight;
        plain(foot)
            .Block(new Vector3(0, -a * 0.4f, 0.045f), new Vector3(0.1f * t, a * 1.1f, 0.24f), 0.025f, colors.Boots)
            .Ellipsoid(new Vector3(0, -a * 0.45f, 0.15f), new Vector3(0.05f * t, a * 0.55f, 0.05f), colors.Boots)
            .Block(new Vector3(0, -a + 0.012f, 0.05f), new Vector3(0.108f * t, 0.024f, 0.27f), 0.008f, colors.Soles ?? colors.Boots * 0.55f);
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
