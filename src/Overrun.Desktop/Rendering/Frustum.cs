/*
 * Tests a box by the sphere around it against the near, far and side planes, so a box just outside
 * the view may still pass.
 */
using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>The camera's view volume in engine space, for skipping what cannot be seen (tested with bounding spheres).</summary>
internal readonly struct Frustum
{
    private readonly Vector3 position, forward, right, up;
    private readonly float tanX, tanY, near, far, slackX, slackY;

    public Frustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        this.position = position;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        tanX = tanY * aspect;
        // This is 1 / cos of the half angle: how far a side plane shifts along right when it is
        // pushed out by one unit. With tanX = 1 the slack is 1.414, so a sphere of radius 1 at
        // depth 10 passes up to 11.414 sideways.
        slackX = MathF.Sqrt(1f + tanX * tanX);
        slackY = MathF.Sqrt(1f + tanY * tanY);
        this.near = near;
        this.far = far;
    }

    public bool Contains(BoundingBox box)
    {
        var d = box.Center - position;
        float r = box.Size.Length() * 0.5f;
        float z = Vector3.Dot(d, forward);
        if (z < near - r || z > far + r) return false;
        if (MathF.Abs(Vector3.Dot(d, right)) > z * tanX + r * slackX) return false;
        return MathF.Abs(Vector3.Dot(d, up)) <= z * tanY + r * slackY;
    }
}
