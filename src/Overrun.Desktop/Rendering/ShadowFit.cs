using System.Numerics;
using Overrun.Engine.Core;
using BoundingBox = Overrun.Engine.Rendering.BoundingBox;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map looks: a square in the light's view round the part of the camera's
/// view up to the shadow distance, so the map's texels go where the camera sees. The square's size
/// moves in steps and its centre on whole texels, so shadow edges hold still while the camera moves
/// and turns. Depth reaches toward the sun past the view, for casters standing outside it.
/// A fit can be kept while the camera moves a little (<see cref="Holds"/>): its texels lie on the same
/// grid as a new fit's of the same size, so the static casters' map drawn for it stays good.
/// </summary>
internal readonly record struct ShadowFit
{
    /// <summary>Sizes of the square are whole multiples of this (metres).</summary>
    private const float SizeStep = 4f;

    /// <summary>Metres the ground may fall away below a caster, lengthening its shadow down a slope.</summary>
    private const float GroundDrop = 2f;

    /// <summary>
    /// Metres the camera may move before a kept fit no longer holds: casters are taken this much
    /// farther than their shadow reaches, and the depth range this much deeper at both ends.
    /// </summary>
    public const float Slack = 3f;

    private readonly Quaternion inverseRotation;
    private readonly Vector2 center;
    private readonly float nearZ, farZ;
    private readonly Vector3 viewPosition;
    private readonly float shadowSlope;

    /// <summary>The view's own rectangle in the light's plane and depth range, before margins and slack.</summary>
    private readonly Vector2 viewMin, viewMax;
    private readonly float viewNearZ, viewFarZ, margin;

    private ShadowFit(Quaternion rotation, Vector2 center, float extent, float nearZ, float farZ, float fadeDistance, Vector3 viewPosition, float shadowSlope,
        Vector2 viewMin, Vector2 viewMax, float viewNearZ, float viewFarZ, float margin)
    {
        this.viewMin = viewMin;
        this.viewMax = viewMax;
        this.viewNearZ = viewNearZ;
        this.viewFarZ = viewFarZ;
        this.margin = margin;
        this.viewPosition = viewPosition;
        this.shadowSlope = shadowSlope;
        Rotation = rotation;
        inverseRotation = Quaternion.Inverse(rotation);
        this.center = center;
        Extent = extent;
        this.nearZ = nearZ;
        this.farZ = farZ;
        FadeDistance = fadeDistance;
    }

    /// <summary>The light's orientation: forward along the sunlight.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Side of the square in metres.</summary>
    public float Extent { get; }

    /// <summary>Camera distance at which shadows have faded out.</summary>
    public float FadeDistance { get; }

    public Vector3 Direction => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The middle of the square, at the depth the light's camera looks from.</summary>
    public Vector3 Eye => Vector3.Transform(new Vector3(center, nearZ), Rotation);

    public float Depth => farZ - nearZ;

    public static ShadowFit Around(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float distance,
        Vector3 sunDirection, float margin, float casterReach, int mapSize)
    {
        Vector3 up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var light = Rotations.LookRotation(sunDirection, up);
        var inverse = Quaternion.Inverse(light);
        float tanY = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad), tanX = tanY * aspect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int end = 0; end < 2; end++)
            for (int corner = 0; corner < 4; corner++)
            {
                float d = end == 0 ? near : distance;
                var local = new Vector3(((corner & 1) == 0 ? -1 : 1) * tanX * d, ((corner & 2) == 0 ? -1 : 1) * tanY * d, d);
                var p = Vector3.Transform(position + Vector3.Transform(local, rotation), inverse);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        float size = MathF.Max(max.X - min.X, max.Y - min.Y) + margin * 2f;
        float extent = MathF.Ceiling(size / SizeStep) * SizeStep;
        float texel = extent / mapSize;
        var mid = (min + max) * 0.5f;
        mid = new Vector2(MathF.Round(mid.X / texel) * texel, MathF.Round(mid.Y / texel) * texel);
        // How far a shadow runs over flat ground per metre of its caster's height.
        float slope = MathF.Sqrt(1f - sunDirection.Y * sunDirection.Y) / MathF.Max(MathF.Abs(sunDirection.Y), 0.1f);
        return new ShadowFit(light, mid, extent, minZ - casterReach - Slack, maxZ + margin + Slack, distance, position, slope, min, max, minZ - casterReach, maxZ + margin, margin);
    }

    /// <summary>
    /// Whether this fit still does the work of <paramref name="wanted"/>, a fit made for the camera
    /// since: the same square's size and sun, the new view inside the square with half the margin
    /// to spare (the map is used a frame later), its depth inside the range, the camera within
    /// <see cref="Slack"/> of where this fit was made.
    /// </summary>
    public bool Holds(in ShadowFit wanted)
    {
        if (wanted.Extent != Extent || wanted.Rotation != Rotation || wanted.FadeDistance != FadeDistance || wanted.shadowSlope != shadowSlope) return false;
        if (Vector3.DistanceSquared(wanted.viewPosition, viewPosition) > Slack * Slack) return false;
        float spare = Extent * 0.5f - margin * 0.5f;
        return wanted.viewMin.X >= center.X - spare && wanted.viewMin.Y >= center.Y - spare
            && wanted.viewMax.X <= center.X + spare && wanted.viewMax.Y <= center.Y + spare
            && wanted.viewNearZ >= nearZ && wanted.viewFarZ <= farZ;
    }

    /// <summary>
    /// Whether anything in <paramref name="box"/> can throw a shadow into the square, and onto ground
    /// near enough to the camera for shadows to show: a caster whose shadow, as long as its height
    /// makes it, ends before the fade distance is left out of the map.
    /// </summary>
    public bool Covers(BoundingBox box) => Reaches(box, viewPosition, Slack) && InMap(box);

    /// <summary>
    /// <see cref="Covers"/> for a caster drawn again every frame, seen from the camera at
    /// <paramref name="viewer"/> now: no slack for a camera that moves on while the fit is kept.
    /// </summary>
    public bool CoversFrom(BoundingBox box, Vector3 viewer) => Reaches(box, viewer, 0f) && InMap(box);

    private bool Reaches(BoundingBox box, Vector3 viewer, float slack)
    {
        float dx = MathF.Max(0f, MathF.Max(box.Min.X - viewer.X, viewer.X - box.Max.X));
        float dz = MathF.Max(0f, MathF.Max(box.Min.Z - viewer.Z, viewer.Z - box.Max.Z));
        float reach = FadeDistance + (box.Size.Y + GroundDrop) * shadowSlope + slack;
        return dx * dx + dz * dz <= reach * reach;
    }

    private bool InMap(BoundingBox box)
    {
        var c = Vector3.Transform(box.Center, inverseRotation);
        float r = box.Size.Length() * 0.5f, half = Extent * 0.5f + r;
        return MathF.Abs(c.X - center.X) < half && MathF.Abs(c.Y - center.Y) < half && c.Z < farZ + r && c.Z > nearZ - r;
    }
}
