namespace Overrun.Engine.Core;

/// <summary>
/// A scene of the build list: its name and the content code that fills it. A staged builder yields
/// its progress (0 to 1) between pieces of work, so a background load spreads over several frames.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
        : this(name, scene => { build(scene); return []; })
    {
    }

    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> stagedBuild)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        StagedBuild = stagedBuild;
    }

    public string Name { get; }

    public Func<Scene, IEnumerable<float>> StagedBuild { get; }
}
