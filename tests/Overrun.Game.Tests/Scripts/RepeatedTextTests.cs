using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Scripts;

public class RepeatedTextTests
{
    [Fact]
    public void TheTextFollowsEveryChangeOfValueAndIsReusedWhileItStays()
    {
        var line = new RepeatedText("magnitude: ");
        string first = line.With(0f);
        Assert.Equal("magnitude: 0", first);
        Assert.Same(first, line.With(0f));
        Assert.Equal("magnitude: 0.70710677", line.With(MathF.Sqrt(0.5f)));
        Assert.Equal("magnitude: -0", line.With(-0f)); // a different value with its own text
        Assert.Equal("magnitude: 0", line.With("0")); // a word after a number is built anew
        Assert.Equal("magnitude: 1", line.With(1f));
        string player = line.With("Player");
        Assert.Equal("magnitude: Player", player);
        Assert.Equal("magnitude: Scout", line.With("Scout"));
        Assert.Same(player, line.With("Player")); // names met before keep their line
        for (int i = 0; i < 100; i++) Assert.Equal("magnitude: z" + i, line.With("z" + i)); // past the kept ones, still right
    }

    [Theory]
    [InlineData(100f, "100")]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(87.5f, "87.5")]
    [InlineData(1023f, "1023")]
    [InlineData(1024f, "1024")]
    [InlineData(-5f, "-5")]
    [InlineData(0.1f, "0.1")]
    public void NumbersReadTheSameWhetherTheirTextIsKeptOrNot(float value, string text)
    {
        Assert.Equal(text, NumberText.General(value));
        Assert.Equal(text, NumberText.General(value)); // a second time, from the kept texts
        if (value == MathF.Floor(value) && !float.IsNegative(value)) Assert.Equal(text, NumberText.Integer((int)value));
    }
}
