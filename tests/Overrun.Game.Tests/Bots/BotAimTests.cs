/*
 * Estimates by simulation how often a bot's strayed aim lands on a standing body, and checks that
 * the share falls with distance and target speed and rises with difficulty. HitShare does the
 * sampling, and the tests compare its results with each other or with loose limits.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Game.Scripts.Bots;

namespace Overrun.Game.Tests.Bots;

public class BotAimTests
{
    /// <summary>The share of bursts that land on a standing soldier's body (half a metre wide, chest 1.3 m up) from <paramref name="distance"/> metres.</summary>
    private static double HitShare(BotDifficulty difficulty, float distance, float targetSpeed)
    {
        // Every call starts from the same seed, so results repeat from run to run and differ only
        // through the arguments.
        var random = new GameRandom(5);
        var skill = BotSkill.For(difficulty);
        var eye = new Vector3(0, 1.6f, 0);
        var chest = new Vector3(0, 1.3f, distance);
        int hits = 0;
        const int tries = 4000;
        for (int i = 0; i < tries; i++)
        {
            var aim = BotAim.Stray(eye, chest, random.InsideUnitCircle(), skill.Spread(targetSpeed));
            // Where the line from the eye through the aim point crosses the target's plane.
            var along = aim - eye;
            // Stretches the line until its depth equals the chest's: if the aim point lies 10 m
            // out and the chest 20 m, the offset from the eye doubles.
            var at = eye + along * ((chest.Z - eye.Z) / along.Z);
            if (MathF.Abs(at.X) < 0.25f && at.Y > 0 && at.Y < 1.8f) hits++;
        }
        return (double)hits / tries;
    }

    [Fact]
    public void ABotHitsNearTargetsAndMissesMoreTheFartherAndFasterTheyAre()
    {
        double near = HitShare(BotDifficulty.Normal, 5, 0), mid = HitShare(BotDifficulty.Normal, 20, 0), far = HitShare(BotDifficulty.Normal, 40, 0);
        Assert.True(near > 0.95, $"{near:P0} at 5 m");
        Assert.True(mid < near && far < mid, $"{near:P0}, {mid:P0}, {far:P0} at 5, 20 and 40 m");
        Assert.True(far < 0.5, $"{far:P0} at 40 m");
        // The margin is ten percentage points, not a tenth of mid.
        Assert.True(HitShare(BotDifficulty.Normal, 20, 4) < mid - 0.1, "a running target is harder to hit");
    }

    [Fact]
    public void AHarderBotHitsMore()
    {
        double easy = HitShare(BotDifficulty.Easy, 25, 2), normal = HitShare(BotDifficulty.Normal, 25, 2), hard = HitShare(BotDifficulty.Hard, 25, 2);
        Assert.True(easy < normal && normal < hard, $"easy {easy:P0}, normal {normal:P0}, hard {hard:P0}");
    }
}
