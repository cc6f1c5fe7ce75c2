using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>The reload animation's magazine events, for the single-player and the networked action managers.</summary>
public static class ReloadEvents
{
    /// <summary>The magazine comes out: it disappears from the rifle, with its sound.</summary>
    public static void MagOut(SceneObject rifleClip, AudioSource audioSource, AudioClip sound)
    {
        rifleClip.SetActive(false);
        audioSource.PlayOneShot(sound);
    }

    /// <summary>The magazine goes in: it is back on the rifle, with its sound.</summary>
    public static void MagIn(SceneObject rifleClip, AudioSource audioSource, AudioClip sound)
    {
        rifleClip.SetActive(true);
        audioSource.PlayOneShot(sound);
    }
}
