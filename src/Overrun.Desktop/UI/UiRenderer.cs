using Overrun.Engine.Core;

namespace Overrun.Desktop.UI;

/// <summary>Draws the user interface of the active scenes over the 3D view.</summary>
public static class UiRenderer
{
    /// <summary>Draws every active canvas; call once per frame after the scene, inside the frame's drawing.</summary>
    public static void Draw(GameEngine engine)
    {
    }
}
