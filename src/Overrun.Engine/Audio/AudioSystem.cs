using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>
/// Collects the one-shot sounds asked for during a frame and mixes them. When the frame ends they
/// become <see cref="Requests"/> and, as heard from the <see cref="Listener"/>, <see cref="Output"/>,
/// which the desktop plays after the frame; both are replaced at the end of the next frame, so
/// headless runs never pile them up and no request is lost whenever it was made. A sound placed in
/// the world is full loud within <see cref="NearDistance"/>, fainter with distance beyond it, gone at
/// <see cref="FarDistance"/>, and panned toward the side it comes from.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    private List<PlayRequest> pending = new();
    private List<PlayRequest> finished = new();
    private readonly List<MixedSound> output = new();

    /// <summary>Overall loudness from 0 to 1, applied on top of every other volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Loudness of the game's sounds (shots, blows, voices, the interface) from 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Loudness of the music bed from 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Distance within which a sound plays at its full volume.</summary>
    public float NearDistance { get; set; } = 4f;

    /// <summary>Distance at which a sound has faded out.</summary>
    public float FarDistance { get; set; } = 90f;

    /// <summary>How far to one side a sound from straight left or right is panned, from 0 to 1.</summary>
    public float PanWidth { get; set; } = 0.85f;

    /// <summary>Where the sounds are heard from; without one every sound plays full and centred.</summary>
    public Transform? Listener { get; set; }

    /// <summary>The clip looped under the scene, or null for none.</summary>
    public AudioClip? Music { get; set; }

    /// <summary>The bed's own loudness, before the music and master volumes.</summary>
    public float MusicLevel { get; set; } = 1f;

    /// <summary>The music's loudness as the speakers play it.</summary>
    public float MusicGain => Math.Clamp(MusicLevel * MusicVolume * MasterVolume, 0f, 1f);

    /// <summary>The sounds asked for during the last finished frame.</summary>
    public IReadOnlyList<PlayRequest> Requests => finished;

    /// <summary>The sounds of the last finished frame as the speakers play them, in the order of <see cref="Requests"/>.</summary>
    public IReadOnlyList<MixedSound> Output => output;

    /// <summary>The sounds asked for so far in the current frame (or since the last frame, between frames).</summary>
    public IReadOnlyList<PlayRequest> Pending => pending;

    /// <summary>Number of sounds asked for since the engine started.</summary>
    public long PlayedCount { get; private set; }

    public void Play(PlayRequest request)
    {
        float volume = Math.Clamp(request.Volume, 0f, 1f);
        if (volume <= 0f || request.Clip.Samples.Length == 0) return;
        pending.Add(request with { Volume = volume });
        PlayedCount++;
    }

    /// <summary>How loud and where <paramref name="request"/> is heard from the listener as it stands now.</summary>
    public MixedSound Mix(PlayRequest request)
    {
        float gain = request.Volume * EffectsVolume * MasterVolume;
        float pan = 0f;
        if (request.Placed && Listener is { } ears && SceneObject.IsAlive(ears.SceneObject))
        {
            var to = request.Position - ears.Position;
            float distance = to.Length();
            gain *= Attenuation(distance);
            var right = ears.Right;
            var flat = new Vector3(to.X, 0, to.Z);
            if (flat.LengthSquared() > 1e-6f) pan = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(new Vector3(right.X, 0, right.Z))) * PanWidth;
        }
        return new MixedSound(request.Clip, Math.Clamp(gain, 0f, 1f), Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>Share of the volume left at <paramref name="distance"/>: 1 up close, falling as near / distance, and fading to 0 over the last quarter to the far distance.</summary>
    public float Attenuation(float distance)
    {
        if (distance <= NearDistance) return 1f;
        if (distance >= FarDistance) return 0f;
        float fade = Math.Clamp((FarDistance - distance) / (FarDistance * 0.25f), 0f, 1f);
        return NearDistance / distance * fade;
    }

    protected internal override void OnFrameEnd()
    {
        (pending, finished) = (finished, pending);
        pending.Clear();
        output.Clear();
        for (int i = 0; i < finished.Count; i++) output.Add(Mix(finished[i]));
    }
}
