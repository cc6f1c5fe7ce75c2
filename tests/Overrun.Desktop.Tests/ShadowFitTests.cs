using System.Numerics;
using Overrun.Desktop.Rendering;
using Overrun.Engine.Core;
using BoundingBox = Overrun.Engine.Rendering.BoundingBox;

namespace Overrun.Desktop.Tests;

/// <summary>Which casters go into the sun's shadow map: those whose shadow can reach the shaded part of the view.</summary>
public sealed class ShadowFitTests
{
    // A camera at head height looking down +Z, shadows out to 34 m, the sun high in the south-east.
    private static readonly Vector3 Eye = new(0, 1.8f, 0);
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));

    [Theory]
    [InlineData(0, 10, 1, true)]     // a crate in front of the camera
    [InlineData(0, -3, 1, true)]     // one just behind it: its shadow may fall into view
    [InlineData(0, 40, 1, false)]    // one in view beyond where shadows fade: its shadow ends there too
    [InlineData(0, 40, 12, true)]    // a house as far: its long shadow reaches back into the shaded part
    [InlineData(80, 10, 1, false)]   // far to the side, out of the map
    public void CastersCountWhenTheirShadowCanReachTheShadedView(float x, float z, float height, bool covered)
    {
        var fit = ShadowFit.Around(Eye, Quaternion.Identity, 60f, 16f / 9f, 0.05f, 34f, Sun, 4f, 20f, 2048);
        var box = new BoundingBox(new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, height, z + 0.5f));

        Assert.Equal(covered, fit.Covers(box));
    }
}
