namespace Overrun.Engine.Core;

/// <summary>
/// The engine's clock. The host decides each frame's duration; nothing here reads the wall clock.
/// </summary>
public sealed class Time
{
    /// <summary>Duration of the current frame in game seconds (scaled by <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of the current frame in real seconds, as the host gave it (after clamping).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started; stands still while <see cref="TimeScale"/> is 0.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Multiplier from real to game time. 0 pauses game time, delayed calls and anything moved by frame time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest frame the engine accepts; longer stalls are shortened to this so the simulation never leaps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Number of frames begun since the engine started; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    private float timeScale = 1f;

    internal void BeginFrame(float realDeltaTime)
    {
        if (float.IsNaN(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        if (realDeltaTime > MaximumDeltaTime) realDeltaTime = MaximumDeltaTime;
        UnscaledDeltaTime = realDeltaTime;
        DeltaTime = realDeltaTime * timeScale;
        UnscaledTime += realDeltaTime;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
