using System.Numerics;
using Overrun.Desktop.Rendering;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Tests;

/// <summary>The runs a merged mesh is sorted into by the way its triangles face, and which of them a viewer can leave undrawn.</summary>
public sealed class FacingRunTests
{
    /// <summary>
    /// Two long boxes turned half a degree apart (their faces share runs), two boxes turned further,
    /// a cylinder and a ball (whose faces point too many ways for runs of their own).
    /// </summary>
    private static (List<Vector3> Positions, List<int> Indices) Fixture()
    {
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0, 2, 0), new Vector3(8, 4, 6), Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.005f))
            .AddBox(new Vector3(0, 2, 12), new Vector3(8, 4, 6), Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.005f))
            .AddBox(new Vector3(14, 1, 3), new Vector3(3, 2, 3), Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f))
            .AddBox(new Vector3(14.1f, 1.1f, 3.2f), new Vector3(3, 2, 3), Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.41f))
            .AddCylinder(new Vector3(-6, 1, -4), 0.3f, 2, Color.White, sides: 7)
            .AddSphere(new Vector3(5, 5, 5), 1f, Color.White, segments: 10)
            .Build("fixture");
        // A box face alone is too small for a run of its own: six copies a centimetre apart make it one.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int copy = 0; copy < 6; copy++)
        {
            int start = positions.Count;
            foreach (var p in mesh.Positions) positions.Add(p + new Vector3(0, 0, copy * 0.01f));
            foreach (int i in mesh.Indices) indices.Add(start + i);
        }
        return (positions, indices);
    }

    public static TheoryData<float, float, float> Eyes => new()
    {
        { 0, 1.7f, -20 },   // in front of the big box, at head height
        { 30, 8, 10 },      // off to the side and above
        { 14, 1, 3 },       // inside the turned boxes
        { 4.01f, 2, 0 },    // a centimetre off one face
        { -6, 30, -4 },     // straight above the cylinder
        { 3.9f, 2, -200 },  // far down the long boxes' side, just behind the plane of their faces' mean
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void EveryTriangleFacingTheEyeIsInARunThatIsDrawn(float x, float y, float z)
    {
        var (positions, indices) = Fixture();
        var runs = FacingRun.Sort(positions, indices);
        var eye = new Vector3(x, y, z);

        foreach (var run in runs)
        {
            if (run.FacesPoint(eye)) continue;
            for (int k = run.IndexStart; k < run.IndexStart + run.IndexCount; k += 3)
            {
                Vector3 a = positions[indices[k]], b = positions[indices[k + 1]], c = positions[indices[k + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) <= 1e-6f, $"a triangle facing {eye} was left out with the run facing {run.Normal}");
            }
        }
    }

    [Fact]
    public void RunsCoverEveryTriangleOnceAndBackFacesAreLeftOut()
    {
        var (positions, indices) = Fixture();
        var before = indices.Select((_, i) => i / 3).GroupBy(t => t).Select(g => string.Join(",", indices.Skip(g.Key * 3).Take(3).Order())).Order().ToList();

        var runs = FacingRun.Sort(positions, indices);

        var after = Enumerable.Range(0, indices.Count / 3).Select(t => string.Join(",", indices.Skip(t * 3).Take(3).Order())).Order().ToList();
        Assert.Equal(before, after);
        Assert.Equal(0, runs[0].IndexStart);
        for (int i = 1; i < runs.Length; i++) Assert.Equal(runs[i - 1].IndexStart + runs[i - 1].IndexCount, runs[i].IndexStart);
        Assert.Equal(indices.Count, runs[^1].IndexStart + runs[^1].IndexCount);
        // Seen from the front at head height: the back, the floor and the far side are left out.
        var eye = new Vector3(0, 1.7f, -20);
        Assert.Contains(runs, r => !r.Mixed && !r.FacesPoint(eye) && Vector3.Dot(r.Normal, Vector3.UnitZ) > 0.99f);
        Assert.Contains(runs, r => !r.Mixed && !r.FacesPoint(eye) && Vector3.Dot(r.Normal, -Vector3.UnitY) > 0.99f);
        Assert.Contains(runs, r => r.Mixed);
    }

    [Fact]
    public void TrianglesFacingOneWayFormOneRunInTheMeshsOwnOrderAfterTheMixedRun()
    {
        var (positions, indices) = Fixture();
        // Each triangle's place in the mesh as given, to find again after the sort.
        var place = new Dictionary<(int, int, int), int>();
        for (int t = 0; t < indices.Count / 3; t++) place[(indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2])] = t;

        var runs = FacingRun.Sort(positions, indices);

        Assert.True(runs[0].Mixed);
        Assert.Single(runs, r => r.Mixed);
        // The six copies interleave their faces; sorted, each way the faces point is one run, not six.
        var ways = runs.Where(r => !r.Mixed).Select(r => r.Normal).ToList();
        for (int i = 0; i < ways.Count; i++)
            for (int j = i + 1; j < ways.Count; j++)
                Assert.True(Vector3.Dot(ways[i], ways[j]) < 0.999999f, $"two runs face {ways[i]}");
        foreach (var run in runs)
        {
            var order = Enumerable.Range(run.IndexStart / 3, run.IndexCount / 3).Select(t => place[(indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2])]).ToList();
            Assert.Equal(order.Order(), order);
        }
    }

    [Fact]
    public void TheShadowMapLeavesOutRunsTurnedToTheSunOnly()
    {
        var (positions, indices) = Fixture();
        var runs = FacingRun.Sort(positions, indices);
        var sunlight = Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));

        foreach (var run in runs)
        {
            if (run.FacesAwayFrom(sunlight)) continue;
            for (int k = run.IndexStart; k < run.IndexStart + run.IndexCount; k += 3)
            {
                Vector3 a = positions[indices[k]], b = positions[indices[k + 1]], c = positions[indices[k + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), sunlight) < 0f, "a face turned away from the sun was left out of the map");
            }
        }
        Assert.Contains(runs, r => !r.FacesAwayFrom(sunlight));
    }
}
