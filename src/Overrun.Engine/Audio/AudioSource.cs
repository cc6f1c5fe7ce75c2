using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>Plays clips from its object's position; one-shots overlap, each at the source's volume.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Plays <paramref name="clip"/> once, over anything this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Engine.Module<AudioSystem>().Play(new PlayRequest(clip, Math.Clamp(Volume, 0f, 1f) * Math.Clamp(volumeScale, 0f, 1f), Transform.Position));
    }
}
