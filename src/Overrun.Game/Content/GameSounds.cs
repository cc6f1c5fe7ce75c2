/*
 * Makes each effect as one mono run of float samples, written either sample by sample from
 * decaying noise and sines or by Synth's clicks and scrapes, and wraps it in an AudioClip. Each
 * call creates its own buffer and random generator, so the methods share no state and can be
 * called in any order. Inside a loop, smoothed values and phases carry over from one sample to the
 * next, so samples must be computed in sequence. Levels are settled at the end, by Synth.Normalise
 * or SoftClip, or by fixed gains.
 */
using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Game.Content;

/// <summary>
/// The recipes of the game's sounds, synthesised in memory from noise, tones and envelopes. The same seed always
/// gives the same samples, so clips can be made at start-up rather than shipped as files.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Used both to compute time in the loops and to label the clips, so the two agree. The
    /// smoothing factors work per sample, so a higher rate would also brighten the filtered noise,
    /// while the sines keep their pitch.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Layers three decays: a raw noise crack (rate 90, down to about a third in 11 ms), a duller
    /// body (rate 12, about 83 ms) and a falling thump.
    /// </summary>
    public static AudioClip Gunshot(int seed = 1)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.45f, SampleRate)];
        float low = 0f, thumpPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = r.Range(-1f, 1f);
            // Moves a quarter of the way to the new noise value, which smooths out the high
            // frequencies; the other recipes use the same step, and a smaller factor sounds
            // duller.
            low += (noise - low) * 0.25f;
            float crack = noise * MathF.Exp(-t * 90f);
            float body = low * MathF.Exp(-t * 12f) * 1.6f;
            // The pitch slides from 150 Hz towards 40 Hz, so the phase is summed step by step;
            // multiplying the current frequency by t would give the wrong pitch.
            thumpPhase += 2f * MathF.PI * (110f * MathF.Exp(-t * 8f) + 40f) / SampleRate;
            float thump = MathF.Sin(thumpPhase) * MathF.Exp(-t * 18f);
            s[i] = Synth.SoftClip(crack * 0.7f + body + thump * 0.8f);
        }
        return new AudioClip("Gunshot", s, SampleRate);
    }

    public static AudioClip MagazineOut(int seed = 2)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.3f, SampleRate)];
        // One generator is passed to each call in turn, so swapping calls can change the samples
        // even when their times stay the same.
        Synth.Click(s, r, SampleRate, at: 0.0f, ring: 1800f, decay: 60f, gain: 0.7f);
        Synth.Scrape(s, r, SampleRate, from: 0.03f, to: 0.16f, gain: 0.18f);
        Synth.Click(s, r, SampleRate, at: 0.17f, ring: 900f, decay: 40f, gain: 0.45f);
        return new AudioClip("MagazineOut", Synth.Normalise(s, 0.8f), SampleRate);
    }

    public static AudioClip MagazineIn(int seed = 3)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.3f, SampleRate)];
        Synth.Scrape(s, r, SampleRate, from: 0.0f, to: 0.1f, gain: 0.15f);
        Synth.Click(s, r, SampleRate, at: 0.1f, ring: 700f, decay: 35f, gain: 0.8f);
        // Starts 20 ms after the lower click, so the two are heard as one two-part latch.
        Synth.Click(s, r, SampleRate, at: 0.12f, ring: 2400f, decay: 80f, gain: 0.6f);
        return new AudioClip("MagazineIn", Synth.Normalise(s, 0.85f), SampleRate);
    }

    public static AudioClip SlideRelease(int seed = 4)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.35f, SampleRate)];
        Synth.Scrape(s, r, SampleRate, from: 0.0f, to: 0.05f, gain: 0.2f);
        Synth.Click(s, r, SampleRate, at: 0.05f, ring: 2600f, decay: 25f, gain: 0.9f);
        Synth.Click(s, r, SampleRate, at: 0.06f, ring: 1200f, decay: 30f, gain: 0.5f);
        return new AudioClip("SlideRelease", Synth.Normalise(s, 0.85f), SampleRate);
    }

    public static AudioClip BulletImpact(int seed = 5)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.2f, SampleRate)];
        float band = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = r.Range(-1f, 1f);
            low += (n - low) * 0.4f;
            // Subtracting the smoothed noise leaves its high part, and averaging that with the
            // previous value takes off the harshest top.
            band = (n - low) * 0.6f + band * 0.4f;
            s[i] = band * MathF.Exp(-t * 35f) + MathF.Sin(2f * MathF.PI * 1500f * t) * MathF.Exp(-t * 60f) * 0.3f;
        }
        return new AudioClip("BulletImpact", Synth.Normalise(s, 0.8f), SampleRate);
    }

    public static AudioClip FleshHit(int seed = 6)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.25f, SampleRate)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += (r.Range(-1f, 1f) - low) * 0.08f;
            // Smoothing by 0.08 leaves the noise very quiet, so it is raised fourfold to stand
            // beside the 70 Hz thud.
            s[i] = low * 4f * MathF.Exp(-t * 22f) + MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-t * 25f) * 0.6f;
        }
        return new AudioClip("FleshHit", Synth.Normalise(s, 0.85f), SampleRate);
    }

    /// <summary>A low, wavering moan; different seeds give different pitches and lengths.</summary>
    public static AudioClip ZombieGroan(int seed = 7)
    {
        var r = new GameRandom(seed);
        // Length, pitch and wobble are the first three draws from the seed; reordering them, or
        // drawing before them, changes the voice each seed gives.
        float length = r.Range(0.9f, 1.5f);
        float pitch = r.Range(70f, 110f);
        float wobble = r.Range(3f, 6f);
        var s = new float[Synth.Samples(length, SampleRate)];
        float phase = 0f, low = 0f, breath = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Rises over the first 0.15 s and falls over the last 0.4 s, so the moan neither
            // starts nor stops abruptly.
            float env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (length - t) / 0.4f);
            // The pitch wavers by 8% either way and sinks 15% by the end: a pitch of 100 ends
            // between 77 and 93 Hz.
            float f = pitch * (1f + 0.08f * MathF.Sin(2f * MathF.PI * wobble * t) - 0.15f * t / length);
            // This phase counts cycles, not radians, so its fractional part gives the sawtooth
            // directly.
            phase += f / SampleRate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            breath += (r.Range(-1f, 1f) - breath) * 0.3f;
            low += (saw + breath * 0.3f - low) * 0.12f;
            s[i] = low * env;
        }
        return new AudioClip("ZombieGroan", Synth.Normalise(s, 0.75f), SampleRate);
    }

    public static AudioClip Pickup(int seed = 8)
    {
        // The notes are fixed and nothing is random, so each seed gives the same clip.
        _ = seed;
        var s = new float[Synth.Samples(0.28f, SampleRate)];
        ReadOnlySpan<float> notes = [660f, 880f, 1320f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Each note lasts 0.08 s: t = 0.17 gives note 2 with local time 0.01. From 0.24 s the
            // quotient reaches 3, and the clamp lets the last note ring on instead of reading past
            // the array.
            int note = Math.Min(notes.Length - 1, (int)(t / 0.08f));
            float local = t - note * 0.08f;
            s[i] = MathF.Sin(2f * MathF.PI * notes[note] * t) * MathF.Exp(-local * 18f) * 0.6f;
        }
        return new AudioClip("Pickup", s, SampleRate);
    }

    public static AudioClip UiClick(int seed = 9)
    {
        _ = seed;
        var s = new float[Synth.Samples(0.05f, SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The gain of 0.5 bounds the peak, so no normalising is needed.
            s[i] = MathF.Sin(2f * MathF.PI * 1100f * t) * MathF.Exp(-t * 90f) * 0.5f;
        }
        return new AudioClip("UiClick", s, SampleRate);
    }

    /// <summary>A dry thud under a short high ping: a kill, unlike the plain smack of a hit.</summary>
    public static AudioClip KillConfirm(int seed = 10)
    {
        var r = new GameRandom(seed);
        var s = new float[Synth.Samples(0.3f, SampleRate)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += (r.Range(-1f, 1f) - low) * 0.1f;
            // The ping waits 0.05 s, and its decay counts from there. At 1760 Hz that wait is
            // exactly 88 cycles, so the sine enters at zero without a jump; change the two
            // together.
            float ping = t < 0.05f ? 0f : MathF.Sin(2f * MathF.PI * 1760f * t) * MathF.Exp(-(t - 0.05f) * 14f);
            s[i] = low * 3f * MathF.Exp(-t * 30f) + ping * 0.5f;
        }
        return new AudioClip("KillConfirm", Synth.Normalise(s, 0.7f), SampleRate);
    }

    /// <summary>
    /// A quiet bed under the town: wind in the streets and a low drone of two notes a fifth apart that
    /// swell and fade slowly. <paramref name="root"/> sets the drone's pitch; the loop joins up without a click.
    /// </summary>
    public static AudioClip MusicBed(string name, float root, float seconds, int seed)
    {
        var r = new GameRandom(seed);
        int length = Synth.Samples(seconds, SampleRate), blend = SampleRate / 2;
        // The extra half second is only material for the crossfade below and is cut off at the
        // end.
        var s = new float[length + blend];
        float wind = 0f, gust = 0f;
        // Whole cycles over the loop, so the end meets the start.
        float swell = MathF.Round(seconds / 8f) / seconds;
        // A root of 55.03 Hz over 10 s makes 550.3 cycles, rounded to 550, so it plays at 55 Hz.
        float f1 = MathF.Round(root * seconds) / seconds, f2 = MathF.Round(root * 1.5f * seconds) / seconds, f3 = MathF.Round(root * 2.4f * seconds) / seconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = r.Range(-1f, 1f);
            wind += (n - wind) * 0.02f;
            gust += (wind - gust) * 0.01f;
            float breathe = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * swell * t);
            // The third tone, at 2.4 times the root, is loudest when the second falls silent, so
            // the chord's colour shifts with the swell.
            float drone = MathF.Sin(2f * MathF.PI * f1 * t) * 0.5f + MathF.Sin(2f * MathF.PI * f2 * t) * 0.3f * breathe + MathF.Sin(2f * MathF.PI * f3 * t) * 0.08f * (1f - breathe);
            s[i] = drone * (0.4f + 0.3f * breathe) + gust * 6f;
        }
        // The wind does not loop by itself: the half second after the loop's end fades into its start,
        // so the last sample runs on into the first.
        for (int i = 0; i < blend; i++)
        {
            float w = (float)i / blend;
            // At i = 0 the result is wholly s[length], the sample that followed the loop's last
            // one; the start's own sound then takes over. The weights add up to 1, so the drone,
            // which repeats after the loop, keeps its level.
            s[i] = s[i] * w + s[length + i] * (1f - w);
        }
        return new AudioClip(name, Synth.Normalise(s[..length], 0.5f), SampleRate);
    }
}
