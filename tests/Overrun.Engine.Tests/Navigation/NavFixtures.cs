using System.Numerics;
using Overrun.Engine.Navigation;

namespace Overrun.Engine.Tests.Navigation;

/// <summary>Small levels for the navigation tests: a 20 m square of ground with walls and ramps on it.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.4f;

    public static NavBakeInput Ground() =>
        new NavBakeInput { AgentRadius = Radius, AgentHeight = 1.8f, MaxStepHeight = 0.4f, CellSize = 0.25f }
            .AddGround(-10, -10, 10, 10, 0);

    /// <summary>A 2 m high, 0.5 m thick wall along z at x = 0 from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static NavBakeInput Wall(this NavBakeInput input, float z0, float z1) =>
        input.AddBox(new Vector3(0, 1, (z0 + z1) / 2), new Vector3(0.25f, 1, (z1 - z0) / 2));

    /// <summary>A wall across the whole ground at x = 0 with one opening from z = 2 to 2 + <paramref name="gap"/>.</summary>
    public static NavBakeInput WallWithOpening(this NavBakeInput input, float gap) => input.Wall(-10, 2).Wall(2 + gap, 10);

    /// <summary>Ramp from x = 0 (ground) to x = 6 (2 m up) over z in [−1.5, 1.5], then a platform to x = 10.</summary>
    public static NavBakeInput RampAndPlatform(this NavBakeInput input)
    {
        float rise = 2f, run = 6f;
        float length = MathF.Sqrt(rise * rise + run * run);
        float angle = MathF.Atan2(rise, run);
        // A thin slab tilted about z so that its top runs from (0, 0) to (6, 2).
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var topMiddle = new Vector3(run / 2, rise / 2, 0);
        var down = Vector3.Transform(new Vector3(0, -0.1f, 0), rotation);
        input.AddBox(topMiddle + down, new Vector3(length / 2, 0.1f, 1.5f), rotation);
        input.AddBox(new Vector3(8, 1, 0), new Vector3(2, 1, 1.5f));
        return input;
    }

    /// <summary>True when every point along the polyline keeps at least <paramref name="clearance"/> from the box (in the horizontal plane).</summary>
    public static bool KeepsClearOf(IReadOnlyList<Vector3> corners, Vector3 boxCenter, Vector3 halfExtents, float clearance)
    {
        for (int i = 1; i < corners.Count; i++)
            for (int s = 0; s <= 50; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 50f);
                float dx = MathF.Max(0, MathF.Abs(p.X - boxCenter.X) - halfExtents.X);
                float dz = MathF.Max(0, MathF.Abs(p.Z - boxCenter.Z) - halfExtents.Z);
                if (dx * dx + dz * dz < clearance * clearance) return false;
            }
        return true;
    }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}
