/*
 * Checks which cells the baker leaves walkable around solids, at what height, and in which
 * connected region. The tests fill a NavBakeInput, mostly starting from the shared flat ground,
 * pass it to NavAreaBaker.Bake and query the resulting area by cell or by region. A region number
 * of 0 or more means the point lies on the area, -1 that it does not, and equal numbers mean two
 * places are linked.
 */
using System.Numerics;
using Overrun.Engine.Navigation;

namespace Overrun.Engine.Tests.Navigation;

public class BakeTests
{
    public static TheoryData<string, float> Obstacles => new()
    {
        // Each obstacle's horizontal reach from the origin along +x, before the agent radius.
        { "box", 1f },
        { "box turned 45°", MathF.Sqrt(2) },
        { "cylinder", 1f },
        { "upright capsule", 1f },
        { "sphere", 1f },
        { "lying capsule", 1.5f },
    };

    private static NavBakeInput With(string obstacle)
    {
        var input = NavFixtures.Ground();
        return obstacle switch
        {
            "box" => input.AddBox(new Vector3(0, 1, 0), new Vector3(1, 1, 1)),
            "box turned 45°" => input.AddBox(new Vector3(0, 1, 0), new Vector3(1, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)),
            "cylinder" => input.AddCylinder(0, 0, 1, 0, 2),
            "upright capsule" => input.AddCapsule(new Vector3(0, 1, 0), new Vector3(0, 3, 0), 1),
            "sphere" => input.AddSphere(new Vector3(0, 1, 0), 1),
            "lying capsule" => input.AddCapsule(new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0), 0.5f),
            _ => throw new ArgumentException(obstacle),
        };
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void ObstacleBlocksTheGroundWithinItsReachPlusTheAgentRadius(string obstacle, float reach)
    {
        // For the lying capsule, half its 2 m axis plus its 0.5 m radius gives a reach of 1.5, so
        // the edge is 1.9: x = 1.75 must be blocked and x = 2.2 free. The unequal margins leave
        // room for rounding to 0.25 m cells.
        var area = NavAreaBaker.Bake(With(obstacle));
        bool GroundWalkable(float x)
        {
            // The small z offset keeps the sample off z = 0, a multiple of the cell size where two
            // cells could meet.
            var (cx, cz) = area.CellOf(new Vector3(x, 0, 0.01f));
            // The height test keeps a walkable cell on top of an obstacle from passing as ground.
            return area.IsWalkableCell(cx, cz) && area.HeightOfCell(cx, cz) == 0f;
        }
        float edge = reach + NavFixtures.Radius;
        Assert.False(GroundWalkable(0));
        Assert.False(GroundWalkable(edge - 0.15f));
        Assert.True(GroundWalkable(edge + 0.3f));
    }

    [Theory]
    [InlineData(2.2f, true)]   // a lintel above the agent's 1.8 m: walk under
    [InlineData(1.5f, false)]  // a beam at chest height blocks
    [InlineData(0.5f, false)]  // a low bar blocks and is no ground to stand on
    public void SolidAboveTheGroundBlocksOnlyWithinTheAgentHeight(float bottom, bool walkUnder)
    {
        // The slab is 0.3 m thick and centred 0.15 above its underside, so bottom = 0.5 spans 0.5
        // to 0.8, above the 0.4 m step.
        var input = NavFixtures.Ground().AddBox(new Vector3(0, bottom + 0.15f, 0), new Vector3(3, 0.15f, 3));
        var area = NavAreaBaker.Bake(input);
        var (x, z) = area.CellOf(Vector3.Zero);
        Assert.Equal(walkUnder, area.IsWalkableCell(x, z) && area.HeightOfCell(x, z) == 0f);
    }

    [Theory]
    [InlineData(0.3f, true)]   // a kerb: stepped onto
    [InlineData(0.6f, false)]  // a crate: higher than a step, its top cut off from the street
    public void RaisedGroundIsLinkedOnlyWithinAStep(float height, bool linked)
    {
        var input = NavFixtures.Ground().AddBox(new Vector3(4, height / 2, 0), new Vector3(2, height / 2, 4));
        var area = NavAreaBaker.Bake(input);
        int street = area.RegionAt(new Vector3(-4, 0, 0)), top = area.RegionAt(new Vector3(4, height, 0));
        // Needed before the comparison: two points off the area would both give -1 and look
        // linked.
        Assert.True(street >= 0 && top >= 0);
        Assert.Equal(linked, street == top);
        var (x, z) = area.CellOf(new Vector3(4, 0, 0));
        Assert.Equal(height, area.HeightOfCell(x, z), 0.001f);
    }

    [Fact]
    public void SteepSlabIsNoGround()
    {
        // No ground is added, so the two slabs are the only surfaces and no floor can hide the
        // result. Their tilts, 50° and 20°, lie on either side of the 45° limit.
        var input = new NavBakeInput { MaxSlopeDegrees = 45f };
        input.AddBox(new Vector3(0, 0, 0), new Vector3(3, 0.1f, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * MathF.PI / 180f));
        input.AddBox(new Vector3(10, 0, 0), new Vector3(3, 0.1f, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f));
        var area = NavAreaBaker.Bake(input);
        Assert.Equal(-1, area.RegionAt(new Vector3(0, 0, 0)));
        Assert.True(area.RegionAt(new Vector3(10, 0, 0)) >= 0);
    }

    [Fact]
    public void HugeGroundGetsCoarserCellsAndBrokenShapesAreSkipped()
    {
        // At 0.25 m this ground needs 400 × 400 = 160,000 cells, at 0.5 m 40,000, and at 1 m
        // exactly the 10,000 allowed.
        var input = new NavBakeInput { CellSize = 0.25f, MaxCells = 10_000 }.AddGround(-50, -50, 50, 50, 0);
        input.AddBox(new Vector3(float.NaN, 0, 0), Vector3.One);
        // An infinite sphere at the origin would cover the whole ground if it were used, so the
        // region check at the origin shows it was left out.
        input.AddSphere(Vector3.Zero, float.PositiveInfinity);
        var area = NavAreaBaker.Bake(input);
        Assert.True(area.CellCount <= 10_000);
        Assert.Equal(1f, area.CellSize); // 0.25 doubled until 100 m fits in 100 cells
        Assert.True(area.RegionAt(Vector3.Zero) >= 0);
    }
}
