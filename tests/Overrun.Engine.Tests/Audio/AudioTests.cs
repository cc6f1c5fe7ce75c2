/*
 * Checks the audio code without a sound device, from the bytes of a WAV file to the gain and pan
 * of each sound. The system tests follow one path: a source or a direct Play queues a request,
 * host.Step runs a frame, and the results are then read from Requests or Output. Requests hold
 * just the last frame's sounds, so they must be read before the next step. The distance test skips
 * the queue and calls Mix itself.
 */
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Audio;

public sealed class AudioTests
{
    [Fact]
    public void WavBytesHoldA16BitMonoHeaderAndTheClampedSamples()
    {
        // Five samples of two bytes give 10 data bytes after the 44-byte header. The last two
        // samples are out of range and not a number: 2 must clamp to 32767 and NaN must become 0
        // rather than noise.
        var clip = new AudioClip("t", [0f, 1f, -1f, 2f, float.NaN], 8000);

        byte[] wav = clip.ToWav();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal((short)1, BitConverter.ToInt16(wav, 22)); // one channel
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(10, BitConverter.ToInt32(wav, 40));
        short[] samples = Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(wav, 44 + i * 2)).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, samples);
    }

    [Fact]
    public void OneShotsOverlapCarryTheSourceVolumeAndAreHandedOverOnceAfterTheirFrame()
    {
        using var host = new HeadlessHost();
        AudioSource? source = null;
        var clip = new AudioClip("Click", [0.5f, -0.5f, 0f], 22050);
        // The handler below counts this down at each input update, so it plays only while the
        // count is above zero.
        int playsLeft = 0;
        host.LoadFixture(scene =>
        {
            var obj = scene.CreateObject("Gun");
            obj.Transform.Position = new Vector3(1, 2, 3);
            source = obj.AddComponent<AudioSource>();
        });
        var audio = host.Engine.Module<AudioSystem>();
        // A sound asked for as the frame starts (before any component runs) must not be lost.
        host.Engine.Module<Overrun.Engine.Input.InputDevices>().Updated += () => { if (playsLeft-- > 0) source!.PlayOneShot(clip); };
        host.Step();
        source!.Volume = 0.5f;

        // Set after the first step, which already took the count below zero. The next frame then
        // plays the clip once from the input update, and the frame after that adds nothing.
        playsLeft = 1;
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(null);
        // Queued sounds do not show in Requests until a frame has run.
        Assert.Empty(audio.Requests);
        host.Step();

        // The source volume 0.5 multiplies each shot's own: 0.5 × 1, 0.5 × 0.5, then 0.5 × 1 from
        // the input update. Three entries also show that the null clip queued nothing.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, audio.Requests.Select(r => r.Volume));
        Assert.All(audio.Requests, r => Assert.Equal(new Vector3(1, 2, 3), r.Position));
        host.Step();
        Assert.Empty(audio.Requests);
        Assert.Equal(3, audio.PlayedCount);

        // Pending is checked here because Requests would be empty before a step in any case.
        source.Enabled = false;
        source.PlayOneShot(clip);
        Assert.Empty(audio.Pending);
    }

    [Theory]
    // x, z of the sound with the listener at the origin facing +Z; the gain and pan heard.
    [InlineData(0f, 2f, 1f, 0f)]          // near, ahead: full and centred
    [InlineData(3f, 0f, 1f, 0.85f)]        // near, straight right: full, to the right
    [InlineData(-40f, 0f, 0.1f, -0.85f)]   // far, straight left: faint, to the left
    [InlineData(0f, 60f, 4f / 60f, 0f)]    // far ahead
    [InlineData(0f, 95f, 0f, 0f)]          // beyond hearing
    public void APlacedSoundIsFainterFarAwayAndPannedToTheSideItComesFrom(float x, float z, float gain, float pan)
    {
        using var host = new HeadlessHost();
        host.LoadFixture(scene => scene.CreateObject("Ears").AddComponent<AudioListener>());
        var audio = host.Engine.Module<AudioSystem>();
        // The subtraction leaves (x, 0, z), level with the listener. The expected gains fit 4 /
        // distance beyond 4 m, so 40 m gives 0.1, with full gain nearer and silence at 95 m.
        var heard = audio.Mix(new PlayRequest(new AudioClip("Shot", [1f]), 1f, new Vector3(x, 1.5f, z) - new Vector3(0, 1.5f, 0)));
        Assert.Equal(gain, heard.Gain, 3);
        Assert.Equal(pan, heard.Pan, 3);
    }

    [Fact]
    public void TheVolumesScaleWhatIsPlayedAndAnUnplacedSoundIgnoresDistance()
    {
        using var host = new HeadlessHost();
        AudioSource source = null!;
        host.LoadFixture(scene =>
        {
            scene.CreateObject("Ears").AddComponent<AudioListener>();
            var far = scene.CreateObject("Far");
            far.Transform.Position = new Vector3(0, 0, 40);
            source = far.AddComponent<AudioSource>();
        });
        var audio = host.Engine.Module<AudioSystem>();
        audio.MasterVolume = 0.5f;
        audio.EffectsVolume = 0.5f;
        audio.MusicVolume = 0.4f;
        audio.MusicLevel = 0.5f;
        var clip = new AudioClip("Shot", [1f]);
        source.PlayOneShot(clip);
        audio.Play(new PlayRequest(clip, 1f, new Vector3(0, 0, 40), Placed: false));
        host.Step();
        // Master × effects is 0.5 × 0.5 = 0.25. The placed sound at 40 m is scaled by a further
        // 0.1, while the unplaced one at the same position keeps 0.25.
        Assert.Equal([0.25f * 0.1f, 0.25f], audio.Output.Select(o => MathF.Round(o.Gain, 4)));
        // Music takes master × music volume × level, 0.5 × 0.4 × 0.5 = 0.1; the effects volume has
        // no part in it.
        Assert.Equal(0.1f, audio.MusicGain, 4);
    }
}
