using System.Numerics;

namespace Overrun.Engine.Audio;

/// <summary>
/// A one-shot playback asked for this frame: the clip, its volume (0 to 1) and where it was played;
/// a sound that is not <paramref name="Placed"/> (the interface's) is heard the same wherever the listener is.
/// </summary>
public readonly record struct PlayRequest(AudioClip Clip, float Volume, Vector3 Position, bool Placed = true);
