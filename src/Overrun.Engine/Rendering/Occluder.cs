using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>
/// The stand-in of one solid of a <see cref="MeshBuilder"/> for baking ambient occlusion: a
/// turned box or a sphere that rays from the other solids' vertices are tested against.
/// </summary>
internal readonly struct Occluder
{
    private readonly Vector3 center;
    private readonly Quaternion inverseRotation;
    private readonly Vector3 half;
    private readonly float radius;
    private readonly byte kind; // 0 none, 1 box, 2 sphere

    private Occluder(byte kind, Vector3 center, Quaternion rotation, Vector3 half, float radius)
    {
        this.kind = kind;
        this.center = center;
        inverseRotation = Quaternion.Inverse(rotation);
        this.half = half;
        this.radius = radius;
    }

    public static Occluder None => default;

    public static Occluder Box(Vector3 center, Quaternion rotation, Vector3 half) => new(1, center, rotation, Vector3.Abs(half), half.Length());

    public static Occluder Sphere(Vector3 center, float radius) => new(2, center, Quaternion.Identity, new Vector3(radius), radius);

    public bool Casts => kind != 0;

    /// <summary>Whether the solid comes within <paramref name="reach"/> of <paramref name="point"/> at all.</summary>
    public bool Near(Vector3 point, float reach) => kind != 0 && Vector3.DistanceSquared(point, center) < (radius + reach) * (radius + reach);

    /// <summary>Distance along the ray to the solid, or a negative number when it misses within <paramref name="maxDistance"/>.</summary>
    public float Hit(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (kind == 2)
        {
            Vector3 m = origin - center;
            float b = Vector3.Dot(m, direction), c = Vector3.Dot(m, m) - radius * radius;
            if (c > 0f && b > 0f) return -1f;
            float disc = b * b - c;
            if (disc < 0f) return -1f;
            float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
            return t <= maxDistance ? t : -1f;
        }
        Vector3 o = Vector3.Transform(origin - center, inverseRotation), d = Vector3.Transform(direction, inverseRotation);
        float near = 0f, far = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -ha || oa > ha) return -1f;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return -1f;
        }
        return near;
    }
}
