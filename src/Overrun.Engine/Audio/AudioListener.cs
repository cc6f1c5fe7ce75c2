using Overrun.Engine.Core;

namespace Overrun.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera: sounds placed in the world are mixed as heard from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Module<AudioSystem>().Listener = Transform;

    protected internal override void OnDisable()
    {
        var audio = Engine.Module<AudioSystem>();
        if (audio.Listener == Transform) audio.Listener = null;
    }
}
