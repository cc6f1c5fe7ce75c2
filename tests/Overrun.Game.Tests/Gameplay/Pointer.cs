using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>Works the menus the way a player does: the mouse goes to a widget, presses in one frame and lets go in the next.</summary>
internal static class Pointer
{
    public static void Click(HeadlessHost host, Widget widget)
    {
        var mouse = host.Engine.Module<InputDevices>().Mouse;
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        mouse.MoveTo(widget.Rect.GetWorldRect().Center);
        host.Step();
        mouse.Press(MouseButton.Left);
        host.Step();
        mouse.Release(MouseButton.Left);
        host.Step();
    }

    /// <summary>The active widget of type <typeparamref name="T"/> on the object of that name in the active scene.</summary>
    public static T Find<T>(HeadlessHost host, string objectName, Func<T, bool>? where = null) where T : Component =>
        host.Engine.Scenes.Active.AllObjects()
            .Where(o => o.Name == objectName && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<T>()).OfType<T>()
            .First(c => where is null || where(c));
}
