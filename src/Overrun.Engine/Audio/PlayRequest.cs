using System.Numerics;

namespace Overrun.Engine.Audio;

/// <summary>A one-shot playback asked for this frame: the clip, its volume (0 to 1) and where it was played.</summary>
public readonly record struct PlayRequest(AudioClip Clip, float Volume, Vector3 Position);
