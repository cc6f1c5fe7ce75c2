using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.World;

/// <summary>Plays a sound once when its object appears (the crack of a hit, the squelch of a wound).</summary>
public class PlaySoundOnStart : Component
{
    public AudioClip? clip;
    public float volume = 1;

    protected override void OnStart() => GetComponent<AudioSource>()?.PlayOneShot(clip, volume);
}
