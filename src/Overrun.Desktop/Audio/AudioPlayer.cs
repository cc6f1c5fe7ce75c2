using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Raylib_cs;

namespace Overrun.Desktop.Audio;

/// <summary>
/// Plays the engine's one-shot requests on the sound device. Without a device (CI, virtual
/// displays) every call is skipped: the library crashes on some calls when no device is open.
/// Each clip gets a few voices so that quick repeats overlap instead of cutting each other off.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int VoicesPerClip = 6;

    private readonly List<ClipVoices> loaded = new();
    private readonly Log log;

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
        var requests = audio.Requests;
        for (int i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            var voices = request.Clip.PlayerData as ClipVoices ?? Load(request.Clip);
            if (voices is null) continue;
            var sound = voices.Next();
            Raylib.SetSoundVolume(sound, request.Volume);
            Raylib.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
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
