using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>The rounder solids: bevelled boxes, turned profiles, limbs, ellipsoids and cones.</summary>
public sealed partial class MeshBuilder
{
    /// <summary>
    /// A box whose edges are cut off by <paramref name="bevel"/> metres, flat-shaded: the cut faces
    /// catch the light, so a bevelled box reads as made, not as a placeholder.
    /// </summary>
    public MeshBuilder AddBeveledBox(Vector3 center, Vector3 size, float bevel, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (b <= 1e-4f) return AddBox(center, size, color, rotation);
        BeginSolid(Occluder.Box(center, q, h));
        Vector3 inner = h - new Vector3(b);
        Span<Vector3> polygon = stackalloc Vector3[4];
        // Every direction (x, y, z) in {−1, 0, 1}³: one non-zero axis is a face, two an edge, three a corner.
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    int axes = (x != 0 ? 1 : 0) + (y != 0 ? 1 : 0) + (z != 0 ? 1 : 0);
                    if (axes == 0) continue;
                    var dir = new Vector3(x, y, z);
                    int count = 0;
                    // Each corner on this side gives one point per non-zero axis of the direction:
                    // at full extent along that axis and at the inner extent along the other two.
                    for (int corner = 0; corner < 8; corner++)
                    {
                        var s = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                        if (x != 0 && s.X != x || y != 0 && s.Y != y || z != 0 && s.Z != z) continue;
                        if (x != 0) polygon[count++] = new Vector3(s.X * h.X, s.Y * inner.Y, s.Z * inner.Z);
                        if (y != 0) polygon[count++] = new Vector3(s.X * inner.X, s.Y * h.Y, s.Z * inner.Z);
                        if (z != 0) polygon[count++] = new Vector3(s.X * inner.X, s.Y * inner.Y, s.Z * h.Z);
                    }
                    var normal = Vector3.Normalize(dir);
                    for (int i = 0; i < count; i++) polygon[i] = center + Vector3.Transform(polygon[i], q);
                    Polygon(polygon[..count], Vector3.Transform(normal, q), color);
                }
        return this;
    }

    /// <summary>
    /// A solid turned about the Y axis: <paramref name="profile"/> lists (radius, height) from the
    /// bottom up; a radius of 0 closes the end in a point, otherwise the end is capped flat.
    /// <paramref name="scale"/> stretches the cross-section along X and Z (an oval body);
    /// <paramref name="smooth"/> shares normals round the solid, otherwise every face is flat.
    /// </summary>
    public MeshBuilder AddLathe(Vector3 center, ReadOnlySpan<Vector2> profile, Color color, int sides = 10,
        Quaternion? rotation = null, Vector2? scale = null, bool smooth = true)
    {
        if (profile.Length < 2) return this;
        var q = rotation ?? Quaternion.Identity;
        var sc = scale ?? Vector2.One;
        float maxR = 0f, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in profile)
        {
            maxR = MathF.Max(maxR, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        BeginSolid(Occluder.Box(center + Vector3.Transform(new Vector3(0, (minY + maxY) * 0.5f, 0), q), q,
            new Vector3(maxR * sc.X * 0.85f, (maxY - minY) * 0.5f, maxR * sc.Y * 0.85f)));

        Vector3 Point(Vector2 p, float angle) => center + Vector3.Transform(new Vector3(MathF.Sin(angle) * p.X * sc.X, p.Y, MathF.Cos(angle) * p.X * sc.Y), q);
        Vector3 Normal(Vector2 n, float angle)
        {
            var local = new Vector3(MathF.Sin(angle) * n.X / sc.X, n.Y, MathF.Cos(angle) * n.X / sc.Y);
            return Vector3.Normalize(Vector3.Transform(local, q));
        }
        Vector3 axisCenter = center + Vector3.Transform(new Vector3(0, (minY + maxY) * 0.5f, 0), q);

        if (smooth)
        {
            int start = positions.Count;
            for (int i = 0; i < profile.Length; i++)
            {
                // The profile's normal: perpendicular to the line through its neighbours, pointing away from the axis.
                Vector2 before = profile[Math.Max(0, i - 1)], after = profile[Math.Min(profile.Length - 1, i + 1)];
                Vector2 tangent = after - before;
                var n = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitX;
                if (profile[i].X <= 1e-5f) n = new Vector2(0, i == 0 ? -1 : 1);
                for (int s = 0; s <= sides; s++)
                {
                    float angle = 2 * MathF.PI * s / sides;
                    AddVertex(Point(profile[i], angle), Normal(n, angle), color);
                }
            }
            for (int i = 0; i + 1 < profile.Length; i++)
                for (int s = 0; s < sides; s++)
                {
                    int a = start + i * (sides + 1) + s, b = a + sides + 1;
                    AddLatheQuad(a, b, a + 1, b + 1, axisCenter);
                }
        }
        else
        {
            Span<Vector3> quad = stackalloc Vector3[4];
            for (int i = 0; i + 1 < profile.Length; i++)
                for (int s = 0; s < sides; s++)
                {
                    float a0 = 2 * MathF.PI * s / sides, a1 = 2 * MathF.PI * (s + 1) / sides;
                    quad[0] = Point(profile[i], a0);
                    quad[1] = Point(profile[i], a1);
                    quad[2] = Point(profile[i + 1], a1);
                    quad[3] = Point(profile[i + 1], a0);
                    bool pointBelow = profile[i].X <= 1e-5f, pointAbove = profile[i + 1].X <= 1e-5f;
                    var tri = pointBelow ? quad[1..] : pointAbove ? quad[..3] : quad;
                    Vector3 n = Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]);
                    if (n.LengthSquared() < 1e-14f) continue;
                    n = Vector3.Normalize(n);
                    // Outward is the profile's own normal (its segment turned a quarter away from the axis).
                    Vector2 segment = profile[i + 1] - profile[i];
                    Vector3 expected = Normal(new Vector2(segment.Y, -segment.X), (a0 + a1) * 0.5f);
                    if (Vector3.Dot(n, expected) < 0) n = -n;
                    Polygon(tri, n, color);
                }
        }

        // Flat caps on open ends.
        Span<Vector3> cap = stackalloc Vector3[64];
        int capSides = Math.Min(sides, cap.Length);
        foreach (int end in new[] { 0, profile.Length - 1 })
        {
            if (profile[end].X <= 1e-5f) continue;
            for (int s = 0; s < capSides; s++) cap[s] = Point(profile[end], 2 * MathF.PI * s / capSides);
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            Polygon(cap[..capSides], end == 0 ? -up : up, color);
        }
        return this;
    }

    /// <summary>
    /// A limb hanging along −Y from its joint: rounded at both ends, <paramref name="topRadius"/>
    /// thick at the joint and <paramref name="bottomRadius"/> at the far end, <paramref name="length"/>
    /// between the two ends' centres; <paramref name="bulge"/> swells it a little a third of the way down (a muscle).
    /// </summary>
    public MeshBuilder AddLimb(Vector3 joint, float topRadius, float bottomRadius, float length, Color color, int sides = 10, float bulge = 0f, Quaternion? rotation = null)
    {
        Span<Vector2> profile = stackalloc Vector2[10];
        int n = 0;
        // Bottom cap, a quarter circle from the pole to the side.
        for (int k = 0; k <= 2; k++)
        {
            float a = MathF.PI * 0.5f * k / 3f;
            profile[n++] = new Vector2(bottomRadius * MathF.Sin(a), -length - bottomRadius * MathF.Cos(a));
        }
        profile[n++] = new Vector2(bottomRadius, -length);
        profile[n++] = new Vector2(float.Lerp(topRadius, bottomRadius, 0.35f) * (1f + bulge), -length * 0.35f);
        profile[n++] = new Vector2(topRadius, 0f);
        for (int k = 2; k >= 0; k--)
        {
            float a = MathF.PI * 0.5f * k / 3f;
            profile[n++] = new Vector2(topRadius * MathF.Sin(a), topRadius * MathF.Cos(a));
        }
        return AddLathe(joint, profile[..n], color, sides, rotation);
    }

    /// <summary>An ellipsoid with the given half-axes, smooth-shaded or, with few sides and <paramref name="smooth"/> off, a faceted lump.</summary>
    public MeshBuilder AddEllipsoid(Vector3 center, Vector3 radii, Color color, int sides = 12, Quaternion? rotation = null, bool smooth = true)
    {
        int rings = Math.Max(4, sides / 2);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Sin(phi), -MathF.Cos(phi) * radii.Y);
        }
        return AddLathe(center, profile, color, sides, rotation, new Vector2(radii.X, radii.Z), smooth);
    }

    /// <summary>A cone standing on its base at <paramref name="baseCenter"/>, flat-shaded (a fir's tier, a roof cap).</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, Color color, int sides = 8, Quaternion? rotation = null) =>
        AddLathe(baseCenter, [new Vector2(radius, 0), new Vector2(0, height)], color, sides, rotation, smooth: false);

    /// <summary>A flat convex polygon (points in order round it, either way) facing <paramref name="normal"/>.</summary>
    public MeshBuilder AddConvexPolygon(ReadOnlySpan<Vector3> points, Vector3 normal, Color color)
    {
        BeginSolid(null);
        Polygon(points, normal, color);
        return this;
    }

    /// <summary>A polygon of the solid being built.</summary>
    private void Polygon(ReadOnlySpan<Vector3> points, Vector3 normal, Color color)
    {
        if (points.Length < 3) return;
        Vector3 mid = Vector3.Zero;
        foreach (var p in points) mid += p;
        mid /= points.Length;
        // Order the points by angle round the centre, so any input order makes a proper fan.
        Vector3 u = Vector3.Normalize(points[0] - mid);
        Vector3 v = Vector3.Cross(normal, u);
        Span<float> angle = stackalloc float[points.Length];
        Span<int> order = stackalloc int[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 d = points[i] - mid;
            angle[i] = MathF.Atan2(Vector3.Dot(d, v), Vector3.Dot(d, u));
            order[i] = i;
        }
        for (int i = 1; i < order.Length; i++)
            for (int j = i; j > 0 && angle[order[j]] < angle[order[j - 1]]; j--) (order[j], order[j - 1]) = (order[j - 1], order[j]);
        int start = positions.Count;
        foreach (int i in order) AddVertex(points[i], normal, color);
        for (int i = 1; i + 1 < points.Length; i++) AddTriangleOriented(start, start + i, start + i + 1, normal);
    }

    private void AddLatheQuad(int a, int b, int a1, int b1, Vector3 axisCenter)
    {
        // Degenerate triangles at a pole are skipped; the others face away from the axis.
        TryTriangle(a, b, a1);
        TryTriangle(a1, b, b1);

        void TryTriangle(int i, int j, int k)
        {
            Vector3 n = Vector3.Cross(positions[j] - positions[i], positions[k] - positions[i]);
            if (n.LengthSquared() < 1e-14f) return;
            Vector3 outward = normals[i] + normals[j] + normals[k];
            if (outward.LengthSquared() < 1e-10f) outward = (positions[i] + positions[j] + positions[k]) / 3f - axisCenter;
            AddTriangleOriented(i, j, k, outward);
        }
    }
}
