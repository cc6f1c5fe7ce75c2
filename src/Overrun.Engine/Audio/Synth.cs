using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>
/// Building blocks for sounds synthesised in memory: sample counts, mechanical clicks and scrapes
/// mixed into a buffer, soft clipping and normalising. Noise comes from the caller's seeded source,
/// so the same seed always gives the same samples.
/// </summary>
public static class Synth
{
    public static int Samples(float seconds, int sampleRate) => (int)(seconds * sampleRate);

    /// <summary>Adds a short metallic click at <paramref name="at"/> seconds: a noise tick that rings at <paramref name="ring"/> Hz and dies away at <paramref name="decay"/> per second.</summary>
    public static void Click(float[] s, GameRandom r, int sampleRate, float at, float ring, float decay, float gain)
    {
        int start = Samples(at, sampleRate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (float)(i - start) / sampleRate;
            float env = MathF.Exp(-t * decay);
            if (env < 0.001f) break;
            float tick = t < 0.003f ? r.Range(-1f, 1f) : 0f;
            s[i] += (tick + MathF.Sin(2f * MathF.PI * ring * t) * 0.6f) * env * gain;
        }
    }

    /// <summary>Adds a thin, high scrape (differenced noise) from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public static void Scrape(float[] s, GameRandom r, int sampleRate, float from, float to, float gain)
    {
        int a = Samples(from, sampleRate), b = Math.Min(s.Length, Samples(to, sampleRate));
        float prev = 0f;
        for (int i = a; i < b; i++)
        {
            float n = r.Range(-1f, 1f);
            s[i] += (n - prev) * gain;
            prev = n;
        }
    }

    /// <summary>Rounds off peaks so a loud mix stays within −1 to 1 without a hard edge.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);

    /// <summary>Scales the samples in place so the loudest reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (int i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
        return s;
    }
}
