using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering;

/// <summary>
/// Lines for the debug view (rays, navigation paths, collider outlines). Anything may add lines
/// during a frame; the desktop draws them over the scene while its debug view is on, and they are
/// cleared when the next frame starts unless given a duration.
/// </summary>
public sealed class DebugDraw : EngineModule
{
    private readonly List<DebugLine> lines = new();

    public IReadOnlyList<DebugLine> Lines => lines;

    public void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        lines.Add(new DebugLine(from, to, color, seconds > 0f ? Engine.Time.UnscaledTime + seconds : 0));

    public void Ray(Vector3 origin, Vector3 direction, float length, Color color, float seconds = 0f) =>
        Line(origin, origin + Vector3.Normalize(direction) * length, color, seconds);

    /// <summary>The twelve edges of an axis-aligned box.</summary>
    public void Box(BoundingBox box, Color color, float seconds = 0f)
    {
        Vector3 a = box.Min, b = box.Max;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? a.X : b.X, z = (i & 2) == 0 ? a.Z : b.Z;
            Line(new Vector3(x, a.Y, z), new Vector3(x, b.Y, z), color, seconds);
        }
        for (int i = 0; i < 2; i++)
        {
            float y = i == 0 ? a.Y : b.Y;
            Line(new Vector3(a.X, y, a.Z), new Vector3(b.X, y, a.Z), color, seconds);
            Line(new Vector3(a.X, y, b.Z), new Vector3(b.X, y, b.Z), color, seconds);
            Line(new Vector3(a.X, y, a.Z), new Vector3(a.X, y, b.Z), color, seconds);
            Line(new Vector3(b.X, y, a.Z), new Vector3(b.X, y, b.Z), color, seconds);
        }
    }

    protected internal override void OnFrameStart()
    {
        double now = Engine.Time.UnscaledTime;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Until > now) lines[kept++] = lines[i];
        lines.RemoveRange(kept, lines.Count - kept);
    }
}
