/*
 * Counts down a random wait each frame and plays the groan when it runs out.
 */
using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.World;

/// <summary>A zombie groans now and then while it still stands.</summary>
public class ZombieVoice : Component
{
    public AudioClip? groan;
    public float minInterval = 4;
    public float maxInterval = 12;
    public float volume = 0.6f;

    private float untilNext;
    private AudioSource? source;
    private Zombie? zombie;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        zombie = GetComponent<Zombie>();
        // The first wait starts at 0.5 rather than minInterval, spreading out zombies that start
        // together.
        untilNext = Engine.Random.Range(0.5f, maxInterval);
    }

    protected override void OnUpdate()
    {
        untilNext -= Engine.Time.DeltaTime;
        if (untilNext > 0) return;
        untilNext = Engine.Random.Range(minInterval, maxInterval);
        // Exactly 0 health also silences it; without a Zombie component it keeps groaning.
        if (zombie is { currentHealth: <= 0 }) return;
        source?.PlayOneShot(groan, volume);
    }
}
