/*
 * Sets up the engine, one canvas and shortcuts to the input devices for the interface tests. The
 * helpers that move, press, type or tap change the device state first and then step the host, so a
 * test can assert right after the call. Tests that need several inputs within one frame use Mouse
 * or Keyboard directly and call Step themselves. The fixture owns the host and has to be disposed
 * with it.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

/// <summary>A headless engine with one canvas at the reference resolution (one canvas unit = one pixel) and a mouse to drive.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Engine.Platform.ScreenWidth = width;
        // The size is set before the canvas exists and before the first frame, so the first layout
        // already uses it.
        Engine.Platform.ScreenHeight = height;
        Canvas = Ui.CreateCanvas(Engine.Scenes.Active, "Canvas");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public UIEventSystem Events => Engine.Module<UIEventSystem>();
    public Mouse Mouse => Engine.Module<InputDevices>().Mouse;
    public Keyboard Keyboard => Engine.Module<InputDevices>().Keyboard;

    /// <summary>Places an element by its bottom-left corner in canvas units (the canvas is the screen at 1920×1080).</summary>
    public static T Place<T>(T widget, float x, float y, float width, float height) where T : Widget
    {
        widget.Rect.SetAnchored(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return widget;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void MoveTo(float x, float y)
    {
        Mouse.MoveTo(new Vector2(x, y));
        Step();
    }

    public void Press(float x, float y)
    {
        // Move and press share one frame, so the press has to count at the new point.
        Mouse.MoveTo(new Vector2(x, y));
        Mouse.Press(MouseButton.Left);
        Step();
    }

    public void Release(float x, float y)
    {
        Mouse.MoveTo(new Vector2(x, y));
        Mouse.Release(MouseButton.Left);
        Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Type(string text)
    {
        Keyboard.Type(text);
        Step();
    }

    public void Tap(Key key)
    {
        // Down and up get a frame each, so the key is held for exactly one step.
        Keyboard.Press(key);
        Step();
        Keyboard.Release(key);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
