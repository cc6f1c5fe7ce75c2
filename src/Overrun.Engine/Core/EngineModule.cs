namespace Overrun.Engine.Core;

/// <summary>
/// A subsystem that takes part in the frame loop (physics, input, animation, navigation, networking).
/// Modules are created on first use through <see cref="GameEngine.Module{T}"/> and called in the
/// order of <see cref="FrameOrder.Modules"/> at each point of the frame, always on the main thread.
/// An exception thrown from a hook is logged as an error line and the frame goes on with the next module.
/// </summary>
public abstract class EngineModule
{
    private GameEngine? engine;

    public GameEngine Engine => engine ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine.");

    internal void Attach(GameEngine owner)
    {
        engine = owner;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>First step of a frame, after the clock advanced: read devices, drain network queues.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>One physics step of <paramref name="fixedDeltaTime"/> game seconds; may run zero or several times a frame.</summary>
    protected internal virtual void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>After the frame updates, delayed calls and routines: animation, navigation agents.</summary>
    protected internal virtual void OnAfterUpdates() { }

    /// <summary>After the after-update steps of the components: rig constraints, cameras.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Last step of a frame, after destruction and scene changes.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>A scene has been built and is about to come to life.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>The engine shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}
