/*
 * Checks that equal seeds repeat a sequence and that ranges keep to their bounds, using fixed
 * seeds so each run sees the same numbers.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }

    [Fact]
    public void RangesStayInsideTheirBoundsAndCoverThem()
    {
        var r = new GameRandom(7);
        var seen = new int[3];
        for (int i = 0; i < 30_000; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            // The upper bound is exclusive: a 3 would overrun the array.
            seen[r.Range(0, 3)]++;
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
        }
        // An even spread puts 10,000 of the 30,000 draws in each slot.
        Assert.All(seen, n => Assert.InRange(n, 9_000, 11_000));
        Assert.Equal(5, r.Range(5, 5));
    }
}
