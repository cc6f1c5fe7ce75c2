using System.Numerics;

namespace Overrun.Engine.Animation;

/// <summary>
/// Clips placed at points of a plane spanned by two float parameters (for locomotion: "hInput"
/// across, "vInput" along). Weights come from gradient-band interpolation: each clip's weight falls
/// linearly from 1 at its own point to 0 at the perpendicular bisectors toward the others, so the
/// clip at an exact point plays alone and weights vary smoothly in between.
/// </summary>
public sealed class BlendTree2D
{
    private readonly List<(AnimationClip Clip, Vector2 Position)> children = new();

    public BlendTree2D(string xParameter, string yParameter)
    {
        XParameter = xParameter;
        YParameter = yParameter;
    }

    public string XParameter { get; }

    public string YParameter { get; }

    public IReadOnlyList<(AnimationClip Clip, Vector2 Position)> Children => children;

    public BlendTree2D Add(AnimationClip clip, float x, float y)
    {
        children.Add((clip, new Vector2(x, y)));
        return this;
    }

    /// <summary>Writes the weight of each child at <paramref name="point"/> into <paramref name="weights"/>; they sum to 1.</summary>
    public void ComputeWeights(Vector2 point, Span<float> weights)
    {
        int n = children.Count;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 pi = children[i].Position;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                Vector2 pij = children[j].Position - pi;
                float len2 = pij.LengthSquared();
                if (len2 < 1e-12f) continue;
                float h = 1f - Vector2.Dot(point - pi, pij) / len2;
                if (h < w) w = h;
            }
            w = Math.Max(0f, w);
            weights[i] = w;
            total += w;
        }
        if (total > 1e-6f)
        {
            for (int i = 0; i < n; i++) weights[i] /= total;
            return;
        }
        // Outside every band (cannot happen for points inside the hull): take the nearest clip.
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(point, children[i].Position) < Vector2.DistanceSquared(point, children[nearest].Position)) nearest = i;
        for (int i = 0; i < n; i++) weights[i] = i == nearest ? 1f : 0f;
    }
}
