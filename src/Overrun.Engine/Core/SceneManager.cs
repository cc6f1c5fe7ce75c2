namespace Overrun.Engine.Core;

/// <summary>
/// The build list and the loaded scenes: one active scene, plus a persistent scene whose objects
/// survive scene changes. Loads take effect at the end of the frame; background loads build over
/// frames and wait at 0.9 until activation is allowed.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<SceneLoad> backgroundLoads = new();
    private SceneDefinition? pendingLoad;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Active = new Scene(engine, "Untitled", -1, live: true);
        Persistent = new Scene(engine, "Persistent", -1, live: true);
    }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>The scene that new objects go into and whose objects a scene change destroys.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects that live across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has come to life as the active scene.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Adds a scene to the end of the build list and returns its build index.</summary>
    public int Register(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0) throw new ArgumentException($"A scene named \"{definition.Name}\" is already in the build list.", nameof(definition));
        buildList.Add(definition);
        return buildList.Count - 1;
    }

    public int IndexOf(string name) => buildList.FindIndex(d => d.Name == name);

    /// <summary>Replaces the active scene at the end of this frame. False (and an error line) if there is no such scene.</summary>
    public bool LoadScene(string name) => Request(IndexOf(name), name);

    public bool LoadScene(int buildIndex) => Request(buildIndex, "#" + buildIndex);

    /// <summary>Starts building a scene in the background; null (and an error line) if there is no such scene.</summary>
    public SceneLoad? LoadSceneInBackground(string name) => StartBackground(IndexOf(name), name);

    public SceneLoad? LoadSceneInBackground(int buildIndex) => StartBackground(buildIndex, "#" + buildIndex);

    /// <summary>Replaces the active scene now, outside the frame loop (start-up, tests).</summary>
    public Scene LoadImmediately(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named \"{name}\" in the build list.", nameof(name));
        return Activate(Build(buildList[index], index));
    }

    /// <summary>Builds and activates a scene that is not in the build list (test fixtures, tools).</summary>
    public Scene LoadImmediately(SceneDefinition definition) => Activate(Build(definition, -1));

    /// <summary>Moves a root object (with its children) to the persistent scene so scene changes keep it.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is { } parent) root = parent.SceneObject;
        if (root.Scene != Persistent) root.MoveToScene(Persistent);
    }

    internal void AdvanceBackgroundLoads()
    {
        for (int i = 0; i < backgroundLoads.Count; i++)
        {
            var load = backgroundLoads[i];
            if (!load.IsBuilt) Step(load);
        }
    }

    internal void ApplyPendingChanges()
    {
        for (int i = 0; i < backgroundLoads.Count; i++)
        {
            var load = backgroundLoads[i];
            if (!load.IsBuilt || !load.AllowActivation) continue;
            backgroundLoads.RemoveAt(i);
            Activate(load.Scene!);
            load.Progress = 1f;
            load.IsDone = true;
            return; // one scene change per frame; others wait for the next frame
        }
        if (pendingLoad is { } definition)
        {
            pendingLoad = null;
            Activate(Build(definition, buildList.IndexOf(definition)));
        }
    }

    private bool Request(int index, string label)
    {
        if (index < 0 || index >= buildList.Count)
        {
            engine.Log.Error($"Cannot load scene {label}: it is not in the build list.");
            return false;
        }
        pendingLoad = buildList[index];
        return true;
    }

    private SceneLoad? StartBackground(int index, string label)
    {
        if (index < 0 || index >= buildList.Count)
        {
            engine.Log.Error($"Cannot load scene {label}: it is not in the build list.");
            return null;
        }
        var definition = buildList[index];
        var load = new SceneLoad(definition, index) { Scene = new Scene(engine, definition.Name, index, live: false) };
        backgroundLoads.Add(load);
        Step(load); // a scene that builds in one piece is ready in the frame it was asked for
        return load;
    }

    private void Step(SceneLoad load)
    {
        try
        {
            load.Steps ??= load.Definition.StagedBuild(load.Scene!).GetEnumerator();
            if (load.Steps.MoveNext())
            {
                load.Progress = 0.9f * Math.Clamp(load.Steps.Current, 0f, 1f);
                return;
            }
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene \"{load.Definition.Name}\" failed: {e}");
        }
        load.Steps?.Dispose();
        load.Progress = 0.9f;
        load.IsBuilt = true;
    }

    private Scene Build(SceneDefinition definition, int index)
    {
        var scene = new Scene(engine, definition.Name, index, live: false);
        try
        {
            foreach (float _ in definition.StagedBuild(scene)) { }
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene \"{definition.Name}\" failed: {e}");
        }
        return scene;
    }

    private Scene Activate(Scene scene)
    {
        var old = Active;
        old.Unload();
        Active = scene;
        scene.BringToLife();
        engine.OnSceneActivated(scene);
        SceneActivated?.Invoke(scene);
        return scene;
    }
}
