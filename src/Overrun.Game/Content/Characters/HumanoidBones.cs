/*
 * Ties the names of a humanoid's bones to the transforms that carry them. HumanoidBody.Build names
 * each scene object from these constants, then fills one instance once the whole hierarchy stands
 * and hands it to the dress callback before the meshes are attached. The references are fixed from
 * then on, though the transforms themselves can still be moved.
 */
using Overrun.Engine.Core;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// The bones of a generated humanoid, by name and by reference. Left is −X, right +X; every
/// limb hangs along −Y from its joint at rest, and the character faces +Z.
/// </summary>
public sealed class HumanoidBones
{
    public const string HipsName = "Hips", SpineName = "Spine", ChestName = "Chest", NeckName = "Neck", HeadName = "Head";
    public const string LeftShoulderName = "LeftShoulder", LeftUpperArmName = "LeftUpperArm", LeftLowerArmName = "LeftLowerArm", LeftHandName = "LeftHand";
    public const string RightShoulderName = "RightShoulder", RightUpperArmName = "RightUpperArm", RightLowerArmName = "RightLowerArm", RightHandName = "RightHand";
    public const string LeftUpperLegName = "LeftUpperLeg", LeftLowerLegName = "LeftLowerLeg", LeftFootName = "LeftFoot";
    public const string RightUpperLegName = "RightUpperLeg", RightLowerLegName = "RightLowerLeg", RightFootName = "RightFoot";

    /// <summary>
    /// Lists parents before their children, in the order Build creates the bones, so a single
    /// forward pass meets each parent first.
    /// </summary>
    public static readonly string[] All =
    [
        HipsName, SpineName, ChestName, NeckName, HeadName,
        LeftShoulderName, LeftUpperArmName, LeftLowerArmName, LeftHandName,
        RightShoulderName, RightUpperArmName, RightLowerArmName, RightHandName,
        LeftUpperLegName, LeftLowerLegName, LeftFootName,
        RightUpperLegName, RightLowerLegName, RightFootName,
    ];

    /// <summary>
    /// Being required, a bone left out of the initialiser is a compile error. With the default
    /// BodyBuild the hips stand at 0.45 + 0.44 + 0.07 + 0.05 = 1.01 m.
    /// </summary>
    public required Transform Hips { get; init; }
    public required Transform Spine { get; init; }
    public required Transform Chest { get; init; }
    public required Transform Neck { get; init; }
    /// <summary>
    /// Neck and head undo most of the hunch: a hunch of 20° turns spine and chest 10° each, neck
    /// −12° and head −6°, leaving 2°.
    /// </summary>
    public required Transform Head { get; init; }
    public required Transform LeftShoulder { get; init; }
    public required Transform LeftUpperArm { get; init; }
    public required Transform LeftLowerArm { get; init; }
    public required Transform LeftHand { get; init; }
    public required Transform RightShoulder { get; init; }
    public required Transform RightUpperArm { get; init; }
    public required Transform RightLowerArm { get; init; }
    public required Transform RightHand { get; init; }
    public required Transform LeftUpperLeg { get; init; }
    public required Transform LeftLowerLeg { get; init; }
    /// <summary>
    /// Sits at the ankle, not the sole: 1.01 − 0.05 − 0.45 − 0.44 = 0.07 m up by default.
    /// </summary>
    public required Transform LeftFoot { get; init; }
    public required Transform RightUpperLeg { get; init; }
    public required Transform RightLowerLeg { get; init; }
    public required Transform RightFoot { get; init; }
}
