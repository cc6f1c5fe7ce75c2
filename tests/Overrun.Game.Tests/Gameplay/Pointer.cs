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

    /// <summary>The component of type <typeparamref name="T"/> on the object of that name in the active scene, preferring an active one.</summary>
    public static T Find<T>(HeadlessHost host, string objectName) where T : Component =>
        host.Engine.Scenes.Active.AllObjects()
            .Where(o => o.Name == objectName)
            .OrderBy(o => o.ActiveInHierarchy ? 0 : 1)
            .Select(o => o.GetComponent<T>()).OfType<T>()
            .First();
}
