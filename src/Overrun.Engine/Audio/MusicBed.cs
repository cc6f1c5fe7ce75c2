using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>Loops a clip under the scene while it is enabled, at <see cref="Level"/> times the music volume.</summary>
public sealed class MusicBed : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>The bed's own loudness from 0 to 1, before the player's music and master volumes.</summary>
    public float Level { get; set; } = 0.4f;

    protected internal override void OnEnable()
    {
        var audio = Engine.Module<AudioSystem>();
        audio.Music = Clip;
        audio.MusicLevel = Level;
    }

    protected internal override void OnDisable()
    {
        var audio = Engine.Module<AudioSystem>();
        if (audio.Music == Clip) audio.Music = null;
    }
}
