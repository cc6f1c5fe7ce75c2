using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// The system clipboard as the game sees it. A host with a window connects <see cref="Read"/> and
/// <see cref="Write"/> to the system's clipboard; without them (headless runs, tests) the clipboard
/// is a text kept in memory, so paste and copy still work within the game.
/// </summary>
public sealed class Clipboard : EngineModule
{
    private string memory = "";

    /// <summary>Reads the system clipboard's text (null when it holds none); set by the host.</summary>
    public Func<string?>? Read { get; set; }

    /// <summary>Puts a text on the system clipboard; set by the host.</summary>
    public Action<string>? Write { get; set; }

    /// <summary>The clipboard's text, empty when it holds none or cannot be read.</summary>
    public string Text
    {
        get
        {
            if (Read is null) return memory;
            try { return Read() ?? ""; }
            catch (Exception e)
            {
                Engine.Log.Error($"Cannot read the clipboard: {e.Message}");
                return "";
            }
        }
        set
        {
            value ??= "";
            if (Write is null) { memory = value; return; }
            try { Write(value); }
            catch (Exception e) { Engine.Log.Error($"Cannot write the clipboard: {e.Message}"); }
        }
    }
}
