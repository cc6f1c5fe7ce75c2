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

    [Theory]
    [InlineData(0, 0, true)]        // the same view
    [InlineData(1.5f, 0, true)]     // a step along the sunlight: the same square, a little deeper
    [InlineData(4.5f, 0, false)]    // past the depth the fit keeps to spare
    [InlineData(-4.5f, 0, false)]   // the other way, toward the sun
    [InlineData(0, 25, false)]      // turned away: the view needs a square of another size or place
    public void AFitHoldsWhileTheCameraMovesALittle(float alongSunlight, float turnDegrees, bool holds)
    {
        var made = ShadowFit.Around(Eye, Quaternion.Identity, 60f, 16f / 9f, 0.05f, 34f, Sun, 4f, 20f, 2048);
        var now = ShadowFit.Around(Eye + Sun * alongSunlight, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f),
            60f, 16f / 9f, 0.05f, 34f, Sun, 4f, 20f, 2048);

        Assert.Equal(holds, made.Holds(now));
        Assert.True(now.Holds(now));
    }

    [Fact]
    public void TownCastersAreTakenWithTheSlackAKeptFitNeedsAndMovingOnesFromWhereTheCameraIs()
    {
        var fit = ShadowFit.Around(Eye, Quaternion.Identity, 60f, 16f / 9f, 0.05f, 34f, Sun, 4f, 20f, 2048);
        // A crate 37 m ahead: its shadow ends short of where shadows fade, but not by the slack.
        var crate = new BoundingBox(new Vector3(-0.5f, 0, 37), new Vector3(0.5f, 1, 38));

        Assert.True(fit.Covers(crate));
        Assert.False(fit.CoversFrom(crate, Eye));
        Assert.True(fit.CoversFrom(crate, Eye + new Vector3(0, 0, 2)));
    }
}
