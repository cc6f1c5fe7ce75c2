using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>
/// Collects the one-shot sounds asked for during a frame. When the frame ends they become
/// <see cref="Requests"/>, which the desktop plays after the frame; they are replaced at the end of
/// the next frame, so headless runs never pile them up and no request is lost whenever it was made.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    private List<PlayRequest> pending = new();
    private List<PlayRequest> finished = new();

    /// <summary>Overall loudness from 0 to 1, applied on top of each source's volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The sounds asked for during the last finished frame.</summary>
    public IReadOnlyList<PlayRequest> Requests => finished;

    /// <summary>The sounds asked for so far in the current frame (or since the last frame, between frames).</summary>
    public IReadOnlyList<PlayRequest> Pending => pending;

    /// <summary>Number of sounds asked for since the engine started.</summary>
    public long PlayedCount { get; private set; }

    public void Play(PlayRequest request)
    {
        float volume = Math.Clamp(request.Volume * MasterVolume, 0f, 1f);
        if (volume <= 0f || request.Clip.Samples.Length == 0) return;
        pending.Add(request with { Volume = volume });
        PlayedCount++;
    }

    protected internal override void OnFrameEnd()
    {
        (pending, finished) = (finished, pending);
        pending.Clear();
    }
}
