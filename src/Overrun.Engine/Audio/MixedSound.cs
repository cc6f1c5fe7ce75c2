namespace Overrun.Engine.Audio;

/// <summary>A sound as the speakers play it: its clip, its loudness from 0 to 1 and its pan from −1 (left) to 1 (right).</summary>
public readonly record struct MixedSound(AudioClip Clip, float Gain, float Pan);
