/*
 * Checks the game's generated sound clips for length, sample range, loudness, a quiet ending and
 * repeatability from a seed, calling each generator by name through reflection.
 */
using Overrun.Engine.Audio;
using Overrun.Game.Content;

namespace Overrun.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    /// <summary>
    /// A new sound is tested only once its name is added here.
    /// </summary>
    public static TheoryData<string> Sounds() => new(
        nameof(GameSounds.Gunshot), nameof(GameSounds.MagazineOut), nameof(GameSounds.MagazineIn), nameof(GameSounds.SlideRelease),
        nameof(GameSounds.BulletImpact), nameof(GameSounds.FleshHit), nameof(GameSounds.ZombieGroan), nameof(GameSounds.Pickup), nameof(GameSounds.UiClick));

    /// <summary>
    /// Reflection needs a public static method taking exactly one int; optional parameters aren't
    /// filled in.
    /// </summary>
    private static AudioClip Make(string name, int seed) =>
        (AudioClip)typeof(GameSounds).GetMethod(name)!.Invoke(null, [seed])!;

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySoundIsAudibleInRangeAndTheSameForTheSameSeed(string name)
    {
        var clip = Make(name, 3);

        Assert.InRange(clip.Length, 0.03f, 2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak > 0.2f, $"{name} peaks at {peak}");
        // A last sample far from zero would jump to silence and be heard as a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.05f, $"{name} ends with a click");
        Assert.Equal(clip.Samples, Make(name, 3).Samples);
    }

    [Fact]
    public void GroansDifferBySeed()
    {
        Assert.NotEqual(GameSounds.ZombieGroan(1).Samples, GameSounds.ZombieGroan(2).Samples);
    }
}
