using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Raylib_cs;

namespace Overrun.Desktop.UI;

/// <summary>Connects the engine's clipboard to the window system's; needs an open window.</summary>
internal static class SystemClipboard
{
    public static void Connect(GameEngine engine)
    {
        var clipboard = engine.Module<Clipboard>();
        clipboard.Read = Raylib.GetClipboardText_;
        clipboard.Write = Raylib.SetClipboardText;
    }
}
