using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>Ambient occlusion baked into the vertex colours.</summary>
public sealed partial class MeshBuilder
{
    private const int OcclusionRays = 12;

    /// <summary>Directions over the hemisphere around +Z, denser toward the pole (cosine-weighted), the same for every vertex.</summary>
    private static readonly Vector3[] HemisphereRays = MakeHemisphereRays();

    /// <summary>
    /// Darkens every vertex by how much of the sky around it the builder's other solids hide within
    /// <paramref name="reach"/> metres (and the ground plane at <paramref name="groundHeight"/>, when
    /// given): corners, creases, the underside of overhangs and the foot of walls get darker, open
    /// faces stay as they are. A vertex fully enclosed keeps 1 − <paramref name="strength"/> of its colour.
    /// Call after the solids are added and before <see cref="Build"/>; planes and appended meshes are
    /// shaded but shade nothing.
    /// </summary>
    public MeshBuilder BakeOcclusion(float reach = 0.8f, float strength = 0.55f, float? groundHeight = null)
    {
        var near = new List<int>();
        for (int v = 0; v < positions.Count; v++)
        {
            Vector3 n = normals[v];
            Vector3 origin = positions[v] + n * 0.004f;
            near.Clear();
            int own = solidOfVertex[v];
            for (int s = 0; s < occluders.Count; s++)
                if (s != own && occluders[s].Near(origin, reach)) near.Add(s);
            bool ground = groundHeight is { } g && origin.Y - g < reach && origin.Y >= g - 1e-3f;
            if (near.Count == 0 && !ground) continue;

            // A frame round the normal to turn the fixed rays into.
            Vector3 t = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
            Vector3 b = Vector3.Cross(n, t);
            float hidden = 0f;
            foreach (var local in HemisphereRays)
            {
                Vector3 dir = t * local.X + b * local.Y + n * local.Z;
                float closest = reach;
                foreach (int s in near)
                {
                    float hit = occluders[s].Hit(origin, dir, closest);
                    if (hit >= 0f) closest = hit;
                }
                if (ground && dir.Y < -1e-4f)
                {
                    float hit = (groundHeight!.Value - origin.Y) / dir.Y;
                    if (hit >= 0f && hit < closest) closest = hit;
                }
                if (closest < reach) hidden += 1f - closest / reach;
            }
            float shade = 1f - strength * hidden / HemisphereRays.Length;
            var c = colors[v];
            colors[v] = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        }
        return this;
    }

    private static Vector3[] MakeHemisphereRays()
    {
        var rays = new Vector3[OcclusionRays];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < rays.Length; i++)
        {
            float u = (i + 0.5f) / rays.Length;
            float r = MathF.Sqrt(u), phi = i * golden;
            rays[i] = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), MathF.Sqrt(1f - u));
        }
        return rays;
    }
}
