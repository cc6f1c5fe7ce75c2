/*
 * Checks how an area's mesh versions are chosen by the eye's distance from the area's box. Version
 * builds chunks that differ only in level flags and distant limit, with the far limit fixed at 30
 * m. The tests then question DrawnFrom and InShadowMap on them directly, without rendering.
 */
using System.Numerics;
using Overrun.Desktop.Rendering;
using BoundingBox = Overrun.Engine.Rendering.BoundingBox;

namespace Overrun.Desktop.Tests;

/// <summary>Of an area's near, far and distant meshes exactly one is drawn from any place, and the far one goes into the shadow map.</summary>
public sealed class StaticChunkTests
{
    private static readonly BoundingBox Area = new(new Vector3(0, 0, 0), new Vector3(20, 8, 20));

    private static StaticChunk Version(int levels, float distant) =>
        new() { Levels = levels, FarDistance = 30, DistantDistance = distant, LodBounds = Area };

    [Theory]
    [InlineData(10, 4, 10, StaticChunk.NearLevel)]       // inside the area
    [InlineData(49, 4, 10, StaticChunk.NearLevel)]       // 29 m from its side
    [InlineData(51, 4, 10, StaticChunk.FarLevel)]
    [InlineData(79, 4, 10, StaticChunk.FarLevel)]        // 59 m
    [InlineData(81, 4, 10, StaticChunk.DistantLevel)]
    [InlineData(10, 4, -300, StaticChunk.DistantLevel)]
    public void OneVersionOfAnAreaIsDrawnAtEachDistance(float x, float y, float z, int expected)
    {
        var eye = new Vector3(x, y, z);
        var near = Version(StaticChunk.NearLevel, 60);
        var far = Version(StaticChunk.FarLevel, 60);
        var distant = Version(StaticChunk.DistantLevel, 60);

        // Each drawn version adds its own flag, so a gap or an overlap gives a value other than
        // the expected one. At x = 51 the eye is 31 m from the side at x = 20, past 30 but short
        // of 60, so FarLevel alone must remain.
        Assert.Equal(expected, (near.DrawnFrom(eye) ? StaticChunk.NearLevel : 0) | (far.DrawnFrom(eye) ? StaticChunk.FarLevel : 0) | (distant.DrawnFrom(eye) ? StaticChunk.DistantLevel : 0));
        Assert.True(far.InShadowMap);
        Assert.False(near.InShadowMap || distant.InShadowMap);
    }

    [Fact]
    public void WithoutADistantVersionTheFarOneReachesTheFogAndASingleMeshIsDrawnEverywhere()
    {
        // One mesh can stand for several levels by combining flags; float.MaxValue puts the
        // distant limit out of reach.
        var far = Version(StaticChunk.FarLevel | StaticChunk.DistantLevel, float.MaxValue);
        var only = Version(StaticChunk.NearLevel | StaticChunk.FarLevel | StaticChunk.DistantLevel, float.MaxValue);

        Assert.True(far.DrawnFrom(new Vector3(10, 4, -500)));
        Assert.False(far.DrawnFrom(new Vector3(10, 4, 10)));
        Assert.True(only.DrawnFrom(new Vector3(10, 4, 10)) && only.DrawnFrom(new Vector3(10, 4, -500)) && only.InShadowMap);
    }
}
