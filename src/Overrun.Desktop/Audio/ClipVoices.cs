/*
 * Keeps one sound and its aliases in a ring that AudioPlayer steps through, one voice per request,
 * so with six voices the seventh quick repeat takes the first voice again.
 */
using Raylib_cs;

namespace Overrun.Desktop.Audio;

/// <summary>A loaded clip and its extra voices, played in turn so repeats overlap.</summary>
internal sealed class ClipVoices
{
    private readonly Sound[] voices;
    private int next;

    public ClipVoices(Sound main, int count)
    {
        voices = new Sound[count];
        voices[0] = main;
        for (int i = 1; i < count; i++) voices[i] = Raylib.LoadSoundAlias(main);
    }

    public Sound Next()
    {
        var s = voices[next];
        next = (next + 1) % voices.Length;
        return s;
    }

    public void Unload()
    {
        // Aliases share the main sound's samples, so they are released before it.
        for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
        Raylib.UnloadSound(voices[0]);
    }
}
