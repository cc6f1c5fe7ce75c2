using System.Numerics;

namespace Overrun.Engine.Core;

/// <summary>
/// The engine: the clock, randomness, log, preferences, platform, scenes and the frame loop that
/// calls the components and modules. One frame, in order:
/// clock → modules' frame start → background loads → start steps → physics steps → frame updates →
/// delayed calls → routines → modules' after-updates (animation, navigation) → after-update steps →
/// modules' late frame (rig, cameras) → destruction → scene change → modules' frame end → save and flush.
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private const int MaxFixedStepsPerFrame = 8;

    private readonly Dictionary<Type, EngineModule> modulesByType = new();
    private readonly List<EngineModule> modules = new();
    private readonly ComponentList updates = new(afterUpdate: false);
    private readonly ComponentList afterUpdates = new(afterUpdate: true);
    private List<Component> pendingStarts = new();
    private List<Component> startsInProgress = new();
    // Room for a busy frame's destructions, so the first one in play does not grow the lists.
    private readonly List<SceneObject> endOfFrameDestroys = new(32);
    private readonly List<(SceneObject Target, double Due)> timedDestroys = new(32);
    private readonly IReadOnlyList<Type> frameOrder;
    private double fixedAccumulator;

    public GameEngine(int seed = 0, string? preferencesPath = null) : this(seed, preferencesPath, FrameOrder.Modules) { }

    /// <summary>An engine whose modules run in the order of <paramref name="frameOrder"/> (tests use it for modules of their own).</summary>
    internal GameEngine(int seed, string? preferencesPath, IReadOnlyList<Type> frameOrder)
    {
        this.frameOrder = frameOrder;
        Time = new Time();
        Random = new GameRandom(seed);
        Log = new Log();
        Preferences = new Preferences(preferencesPath, Log);
        Platform = new Platform();
        DelayedCalls = new DelayedCallScheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public Preferences Preferences { get; }
    public Platform Platform { get; }
    public SceneManager Scenes { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Increases whenever any transform moves; lets physics skip re-syncing a world that stood still.</summary>
    public long TransformEpoch { get; internal set; }

    /// <summary>Increases whenever any object changes its layer.</summary>
    internal long LayerChanges { get; set; }

    /// <summary>Snapshots of children that objects walk while they switch on or off or are destroyed, one above the other.</summary>
    internal List<Transform> ChildSnapshots { get; } = new(64);

    /// <summary>Transforms followed by colliders that moved since the physics world last took the list.</summary>
    internal List<Transform> MovedTransforms { get; } = new();

    internal void NoteMoved(Transform t)
    {
        if (t.InMovedList) return;
        t.InMovedList = true;
        MovedTransforms.Add(t);
    }

    /// <summary>Number of components taking a frame update.</summary>
    public int UpdateCount => updates.Count;

    /// <summary>The module of type <typeparamref name="T"/>, created and attached on first use. Allocates nothing once it exists.</summary>
    public T Module<T>() where T : EngineModule, new()
    {
        if (modulesByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        return (T)Add(new T());
    }

    private EngineModule Add(EngineModule module)
    {
        int place = PlaceOf(module.GetType());
        if (place < 0) throw new InvalidOperationException($"{module.GetType().Name} has no place in the frame order: add it to {nameof(FrameOrder)}.{nameof(FrameOrder.Modules)}.");
        modulesByType[module.GetType()] = module;
        int at = modules.FindIndex(m => PlaceOf(m.GetType()) > place);
        modules.Insert(at < 0 ? modules.Count : at, module);
        module.Attach(this);
        return module;
    }

    private int PlaceOf(Type type)
    {
        for (int i = 0; i < frameOrder.Count; i++)
            if (frameOrder[i] == type) return i;
        return -1;
    }

    public T? FindModule<T>() where T : EngineModule =>
        modulesByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public IReadOnlyList<EngineModule> Modules => modules;

    /// <summary>Creates an instance of <paramref name="template"/> in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.Active;
        var obj = new SceneObject(scene, template.Name, parent, forceDormant: true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        try { template.Build(obj); }
        catch (Exception e) { Log.Error($"Building template \"{template.Name}\" failed: {e}"); }
        if (scene.IsLive && (parent is null || !parent.SceneObject.Dormant)) SceneObject.Awaken(obj);
        return obj;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>The first active object with this name in the active or the persistent scene.</summary>
    public SceneObject? Find(string name) => Scenes.Active.Find(name) ?? Scenes.Persistent.Find(name);

    public SceneObject? FindWithTag(string tag) => Scenes.Active.FindWithTag(tag) ?? Scenes.Persistent.FindWithTag(tag);

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> real seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        for (int i = 0; i < modules.Count; i++) GuardModule(modules[i], static m => m.OnFrameStart());
        Scenes.AdvanceBackgroundLoads();
        RunStarts();

        fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (step > 0f && fixedAccumulator >= step)
        {
            fixedAccumulator -= step;
            for (int i = 0; i < modules.Count; i++)
            {
                try { modules[i].OnFixedStep(step); }
                catch (Exception e) { ReportModuleException(modules[i], e); }
            }
            RunStarts();
            if (++steps == MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
        }

        RunUpdates(updates, afterUpdate: false);
        DelayedCalls.RunDue();
        Routines.Advance();
        for (int i = 0; i < modules.Count; i++) GuardModule(modules[i], static m => m.OnAfterUpdates());
        RunUpdates(afterUpdates, afterUpdate: true);
        for (int i = 0; i < modules.Count; i++) GuardModule(modules[i], static m => m.OnLateFrame());

        EndFrame();
    }

    /// <summary>Seconds of game time that the physics steps have not caught up with yet, as a fraction of a step.</summary>
    public float FixedStepFraction => Time.FixedDeltaTime > 0 ? (float)(fixedAccumulator / Time.FixedDeltaTime) : 0f;

    public void Dispose()
    {
        foreach (var m in modules) GuardModule(m, static x => x.OnShutdown());
        Preferences.Save();
        Log.Flush();
        Log.Dispose();
    }

    internal void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        endOfFrameDestroys.Add(obj);
    }

    internal void DestroyLater(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed) return;
        if (!(delaySeconds > 0f)) { DestroyAtEndOfFrame(obj); return; }
        timedDestroys.Add((obj, Time.GameTime + delaySeconds));
    }

    /// <summary>An enabled component takes frame steps from its start on; until then it waits for its start step.</summary>
    internal void Register(Component c)
    {
        if (!c.IsStarted) { pendingStarts.Add(c); return; }
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) updates.Add(c);
        if (info.HasAfterUpdate) afterUpdates.Add(c);
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        afterUpdates.Remove(c);
    }

    internal void Guard(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component c, Exception e)
    {
        string where = c.IsDestroyed && c.IsCreated ? c.GetType().Name : $"{c.GetType().Name} on '{SafeName(c)}'";
        Log.Error($"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");
    }

    internal void OnSceneActivated(Scene scene)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            try { m.OnSceneLoaded(scene); }
            catch (Exception e) { ReportModuleException(m, e); }
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.SceneObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    private void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsInProgress) = (startsInProgress, pendingStarts);
            for (int i = 0; i < startsInProgress.Count; i++)
            {
                var c = startsInProgress[i];
                if (c.IsStarted || !c.IsEnabledNow || c.IsDestroyed) continue;
                c.RunStart();
                if (c.IsEnabledNow && !c.IsDestroyed) Register(c);
            }
            startsInProgress.Clear();
        }
    }

    private void RunUpdates(ComponentList list, bool afterUpdate)
    {
        int count = list.Count; // components enabled during the pass start next frame
        var items = list.Items;
        int i = 0;
        while (i < count)
        {
            try
            {
                if (afterUpdate)
                    for (; i < count; i++) items[i]?.OnAfterUpdate();
                else
                    for (; i < count; i++) items[i]?.OnUpdate();
            }
            catch (Exception e)
            {
                if (items[i] is { } failed) ReportException(failed, e);
                i++;
            }
        }
        list.CloseHoles();
    }

    private void EndFrame()
    {
        if (timedDestroys.Count > 0)
        {
            double now = Time.GameTime;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = timedDestroys[i];
                if (target.IsDestroyed) { timedDestroys.RemoveAt(i); continue; }
                if (due > now) continue;
                timedDestroys.RemoveAt(i);
                target.DestroyNow();
            }
        }
        if (endOfFrameDestroys.Count > 0)
        {
            for (int i = 0; i < endOfFrameDestroys.Count; i++) endOfFrameDestroys[i].DestroyNow();
            endOfFrameDestroys.Clear();
        }
        Scenes.ApplyPendingChanges();
        for (int i = 0; i < modules.Count; i++) GuardModule(modules[i], static m => m.OnFrameEnd());
        if (Preferences.IsDirty) Preferences.Save();
        Log.Flush();
    }

    private void GuardModule(EngineModule module, Action<EngineModule> step)
    {
        try { step(module); }
        catch (Exception e) { ReportModuleException(module, e); }
    }

    private void ReportModuleException(EngineModule module, Exception e) =>
        Log.Error($"{e.GetType().Name} in {module.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
