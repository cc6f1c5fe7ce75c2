using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Raylib_cs;

namespace Overrun.Desktop.Audio;

/// <summary>
/// Plays the engine's one-shot requests on the sound device. Without a device (CI, virtual
/// displays) every call is skipped: the library crashes on some calls when no device is open.
/// Each clip gets a few voices so that quick repeats overlap instead of cutting each other off.
/// The music bed is streamed and looped, at the music volume the engine gives it.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int VoicesPerClip = 6;

    private readonly List<ClipVoices> loaded = new();
    private readonly Log log;
    private AudioClip? musicClip;
    private Music music;
    private bool musicLoaded;
    // The stream reads its file from this memory for as long as it plays: it must not move or go.
    private byte* musicData;

    public AudioPlayer(Log log)
    {
        this.log = log;
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        if (!IsReady) log.Info("No sound device: playing without sound.");
    }

    public bool IsReady { get; private set; }

    /// <summary>Plays every request the engine collected during the last frame.</summary>
    public void Play(GameEngine engine)
    {
        if (!IsReady || engine.FindModule<AudioSystem>() is not { } audio) return;
        var output = audio.Output;
        for (int i = 0; i < output.Count; i++)
        {
            var mixed = output[i];
            if (mixed.Gain <= 0f) continue;
            var voices = mixed.Clip.PlayerData as ClipVoices ?? Load(mixed.Clip);
            if (voices is null) continue;
            var sound = voices.Next();
            Raylib.SetSoundVolume(sound, mixed.Gain);
            // The library's pan runs from 1 (left) through 0.5 to 0 (right).
            Raylib.SetSoundPan(sound, 0.5f - 0.5f * mixed.Pan);
            Raylib.PlaySound(sound);
        }
        PlayMusic(audio);
    }

    /// <summary>Keeps the engine's music bed looping, switching when it changes and following its volume.</summary>
    private void PlayMusic(AudioSystem audio)
    {
        if (audio.Music != musicClip)
        {
            StopMusic();
            musicClip = audio.Music;
            if (musicClip is not null)
            {
                byte[] wav = musicClip.ToWav();
                musicData = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(musicData, wav.Length));
                sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                music = Raylib.LoadMusicStreamFromMemory(type, musicData, wav.Length);
                musicLoaded = Raylib.IsMusicValid(music);
                if (!musicLoaded) log.Error($"Music \"{musicClip.Name}\" could not be loaded.");
                else
                {
                    music.Looping = true;
                    Raylib.PlayMusicStream(music);
                }
            }
        }
        if (!musicLoaded) return;
        Raylib.SetMusicVolume(music, audio.MusicGain);
        Raylib.UpdateMusicStream(music);
    }

    private void StopMusic()
    {
        if (musicLoaded)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            musicLoaded = false;
        }
        if (musicData is not null)
        {
            System.Runtime.InteropServices.NativeMemory.Free(musicData);
            musicData = null;
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        StopMusic();
        foreach (var v in loaded) v.Unload();
        loaded.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    private ClipVoices? Load(AudioClip clip)
    {
        byte[] wav = clip.ToWav();
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (wave.Data == null)
        {
            log.Error($"Sound \"{clip.Name}\" could not be loaded.");
            return null;
        }
        var main = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new ClipVoices(main, VoicesPerClip);
        clip.PlayerData = voices;
        loaded.Add(voices);
        return voices;
    }
}
