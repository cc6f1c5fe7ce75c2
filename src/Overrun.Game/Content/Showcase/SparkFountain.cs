using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Showcase;

/// <summary>Plays its object's particle effect again and again, as a live sample of an effect.</summary>
public sealed class SparkFountain : Component
{
    public float Period { get; set; } = 0.8f;

    protected override void OnStart() => CallRepeating(nameof(Burst), 0.1f, Period);

    private void Burst() => GetComponent<ParticleEffect>()?.Play();
}
