namespace Overrun.Engine.Core;

/// <summary>
/// Runs the engine without a window: frames are stepped with a chosen frame time and seed. Tests,
/// the game's headless runs and the bots that play in rooms drive the game through it; the log is
/// kept in memory for reading back.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 0, float deltaTime = 1f / 60f, string? preferencesPath = null)
    {
        Engine = new GameEngine(seed, preferencesPath);
        MemoryLog = new MemoryLogSink();
        Engine.Log.AddSink(MemoryLog);
        DeltaTime = deltaTime;
    }

    public GameEngine Engine { get; }

    public MemoryLogSink MemoryLog { get; }

    /// <summary>Frame time used by <see cref="Step(int)"/>, in seconds.</summary>
    public float DeltaTime { get; set; }

    /// <summary>Builds a scene from <paramref name="build"/> and makes it the active one at once.</summary>
    public Scene LoadFixture(Action<Scene> build, string name = "Fixture") =>
        Engine.Scenes.LoadImmediately(new SceneDefinition(name, build));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(DeltaTime);
    }

    public void Step(int frames, float deltaTime)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(deltaTime);
    }

    /// <summary>Steps whole frames of <see cref="DeltaTime"/> until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / DeltaTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    public void Dispose() => Engine.Dispose();
}
