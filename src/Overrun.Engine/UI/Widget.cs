using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// A visible part of a user-interface element; its object must carry a <see cref="RectTransform"/>.
/// A widget is drawn and can catch the pointer only while it is enabled and its object is active.
/// </summary>
public abstract class Widget : Component
{
    private RectTransform? rect;

    /// <summary>Whether the pointer hits this element where this widget is (labels let it through by default).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Pixels per canvas unit of the canvas this widget is drawn on (1 before the first layout).</summary>
    public float CanvasScale => Rect.Canvas?.ScaleFactor ?? 1f;

    /// <summary>Runs the listeners of one of the widget's events one by one; a failing listener is logged and the others still run.</summary>
    protected void Raise(Action? handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget) { Invoke(handler); return; }
        foreach (var listener in handler.GetInvocationList()) Invoke((Action)listener);
    }

    protected void Raise<T>(Action<T>? handler, T value)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget) { Invoke(handler, value); return; }
        foreach (var listener in handler.GetInvocationList()) Invoke((Action<T>)listener, value);
    }

    private void Invoke(Action listener)
    {
        try { listener(); }
        catch (Exception e) { LogListenerFailure(e); }
    }

    private void Invoke<T>(Action<T> listener, T value)
    {
        try { listener(value); }
        catch (Exception e) { LogListenerFailure(e); }
    }

    private void LogListenerFailure(Exception e) =>
        Engine.Log.Error($"{e.GetType().Name} in a listener of {GetType().Name} on '{SceneObject.Name}': {e.Message}\n{e.StackTrace}");
}
