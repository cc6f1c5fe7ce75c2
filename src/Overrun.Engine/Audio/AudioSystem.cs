using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>
/// Collects the one-shot sounds asked for during a frame. The desktop plays <see cref="Requests"/>
/// after the frame; the list is cleared when the next frame starts, so headless runs never pile up.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    private readonly List<PlayRequest> requests = new();

    public override int Order => -950;

    /// <summary>Overall loudness from 0 to 1, applied on top of each source's volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<PlayRequest> Requests => requests;

    /// <summary>Number of sounds asked for since the engine started.</summary>
    public long PlayedCount { get; private set; }

    public void Play(PlayRequest request)
    {
        float volume = Math.Clamp(request.Volume * MasterVolume, 0f, 1f);
        if (volume <= 0f || request.Clip.Samples.Length == 0) return;
        requests.Add(request with { Volume = volume });
        PlayedCount++;
    }

    protected internal override void OnFrameStart() => requests.Clear();
}
