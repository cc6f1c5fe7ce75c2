namespace Overrun.Game.Content.Characters;

/// <summary>
/// The proportions of a generated humanoid, in metres (and degrees for the hunch). The hips stand
/// at the height the legs give them.
/// </summary>
public sealed record BodyBuild
{
    public float UpperLeg { get; init; } = 0.45f;
    public float LowerLeg { get; init; } = 0.44f;
    public float HipWidth { get; init; } = 0.095f;
    public float Spine { get; init; } = 0.14f;
    public float Chest { get; init; } = 0.26f;
    public float Neck { get; init; } = 0.08f;
    public float HeadRadius { get; init; } = 0.115f;
    public float TorsoWidth { get; init; } = 0.34f;
    public float TorsoDepth { get; init; } = 0.2f;
    public float UpperArm { get; init; } = 0.3f;
    public float LowerArm { get; init; } = 0.28f;
    /// <summary>Scales every limb's thickness.</summary>
    public float Thickness { get; init; } = 1f;
    /// <summary>Forward lean of the spine at rest.</summary>
    public float Hunch { get; init; }

    /// <summary>Height of the ankle joint above the ground; the foot's sole is at 0.</summary>
    public const float AnkleHeight = 0.07f;

    /// <summary>How far below the hips bone the hip joints sit.</summary>
    public const float HipDrop = 0.05f;

    public float HipHeight => UpperLeg + LowerLeg + AnkleHeight + HipDrop;

    /// <summary>Half the distance between the shoulder joints.</summary>
    public float ShoulderHalfWidth => TorsoWidth * 0.5f + 0.06f * Thickness;
}
