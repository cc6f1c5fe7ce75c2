namespace Overrun.Engine.Core;

/// <summary>
/// A scene being loaded in the background. Progress runs from 0 to 0.9 while the scene is built and
/// stays at 0.9 until <see cref="AllowActivation"/> is set; the scene then replaces the active one
/// at the end of that frame and the load is done (progress 1).
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    public SceneDefinition Definition { get; }

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Whether the content code has finished and the scene waits for activation.</summary>
    public bool IsBuilt { get; internal set; }

    internal Scene? Scene { get; set; }

    internal IEnumerator<float>? Steps { get; set; }
}
