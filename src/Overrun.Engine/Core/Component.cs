using System.Collections;
using Overrun.Engine.Physics;
using Overrun.Engine.UI;

namespace Overrun.Engine.Core;

/// <summary>
/// Game logic attached to a scene object. The engine calls the steps below, all on the main thread:
/// <see cref="OnCreate"/> once when the object first becomes active in a live scene, then
/// <see cref="OnEnable"/>; <see cref="OnStart"/> once, before the first <see cref="OnUpdate"/>;
/// <see cref="OnUpdate"/> every frame; <see cref="OnAfterUpdate"/> after every component's update
/// of the frame; <see cref="OnDisable"/> when the component or its object is switched off; and
/// <see cref="OnDestroy"/> when the object is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal int UpdateSlot = -1;
    internal int AfterUpdateSlot = -1;
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Scene.Engine;

    /// <summary>The component's own switch; it runs only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject is null || IsDestroyed || !IsCreated || !sceneObject.ActiveInHierarchy) return;
            if (value && !IsEnabledNow) RunEnable();
            else if (!value && IsEnabledNow) RunDisable();
        }
    }

    public bool IsActiveAndEnabled => IsEnabledNow;

    public bool IsCreated { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True between the enable step and the next disable step.</summary>
    internal bool IsEnabledNow { get; private set; }

    /// <summary>True for a live component reference: not null and not destroyed.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnAfterUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider started touching one of this object's trigger colliders, or this object's mover entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>This object's rigid body first touched another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A pointer went down on this object's user-interface element.</summary>
    protected internal virtual void OnPointerDown(PointerEvent pointer) { }

    /// <summary>The pointer that went down on this object's element went up.</summary>
    protected internal virtual void OnPointerUp(PointerEvent pointer) { }

    // ---- Delayed calls by method name ----

    /// <summary>Runs the method named <paramref name="methodName"/> of this component once, after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Runs the named method after <paramref name="firstDelaySeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public void CallRepeating(string methodName, float firstDelaySeconds, float periodSeconds) =>
        Engine.DelayedCalls.Schedule(this, methodName, firstDelaySeconds, Math.Max(0f, periodSeconds));

    /// <summary>Cancels every pending call of the named method on this component.</summary>
    public void CancelCalls(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelAllCalls() => Engine.DelayedCalls.Cancel(this, null);

    public bool IsCallPending(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // ---- Routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes once per frame
    /// (yield null) or after a wait (yield a <see cref="WaitSeconds"/>). It stops when it ends or
    /// when this component is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- Engine-driven steps ----

    // Made together with the first component, so the first destruction in play makes no delegate.
    private static readonly Action<Component> CreateStep = static c => c.OnCreate();
    private static readonly Action<Component> EnableStep = static c => c.OnEnable();
    private static readonly Action<Component> DisableStep = static c => c.OnDisable();
    private static readonly Action<Component> StartStep = static c => c.OnStart();
    private static readonly Action<Component> DestroyStep = static c => c.OnDestroy();

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'.");
        sceneObject = owner;
    }

    internal void RunCreate()
    {
        IsCreated = true;
        Engine.Guard(this, CreateStep);
    }

    internal void RunEnable()
    {
        IsEnabledNow = true;
        Engine.Register(this);
        Engine.Guard(this, EnableStep);
    }

    internal void RunDisable()
    {
        IsEnabledNow = false;
        Engine.Unregister(this);
        Engine.Guard(this, DisableStep);
    }

    internal void RunStart()
    {
        IsStarted = true;
        Engine.Guard(this, StartStep);
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        if (IsEnabledNow) RunDisable();
        IsDestroyed = true;
        var engine = Engine;
        engine.DelayedCalls.Cancel(this, null);
        engine.Routines.StopAll(this);
        if (IsCreated) engine.Guard(this, DestroyStep);
    }
}
