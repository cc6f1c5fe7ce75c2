using System.Globalization;
using System.Numerics;

namespace Overrun.Desktop.InputScript;

/// <summary>
/// Reads and writes input scripts: plain text, one event a line — the frame number (the first frame
/// is 1), a control path, and a value ("1" or "0" for a button, "x,y" for a stick, motion or
/// position, a number from 0 to 1 for a trigger). "#" starts a comment.
/// </summary>
public static class InputScriptFile
{
    /// <summary>Parses a script; every bad line is reported with its line number in <paramref name="errors"/>.</summary>
    public static List<ScriptEvent> Parse(string text, List<string> errors)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int lineNumber = n + 1;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3)
            {
                errors.Add($"line {lineNumber}: expected \"FRAME CONTROL VALUE\", got \"{line}\"");
                continue;
            }
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            {
                errors.Add($"line {lineNumber}: \"{parts[0]}\" is not a frame number");
                continue;
            }
            if (!Control.TryParse(parts[1], out var control))
            {
                errors.Add($"line {lineNumber}: unknown control \"{parts[1]}\"");
                continue;
            }
            if (!TryParseValue(control, parts[2], out var value))
            {
                string wanted = control.IsButton ? "1 or 0" : control.IsVector ? "x,y" : "a number from 0 to 1";
                errors.Add($"line {lineNumber}: {control.Path} needs {wanted}, got \"{parts[2]}\"");
                continue;
            }
            events.Add(new ScriptEvent(frame, control, value, lineNumber));
        }
        // Events keep their file order within a frame; a stable sort puts the frames in order.
        return events.OrderBy(e => e.Frame).ToList();
    }

    public static string FormatLine(long frame, Control control, Vector2 value)
    {
        string v = control.IsButton ? (value.X != 0 ? "1" : "0")
            : control.IsVector ? $"{Number(value.X)},{Number(value.Y)}"
            : Number(value.X);
        return $"{frame} {control.Path} {v}";
    }

    private static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryParseValue(Control control, string text, out Vector2 value)
    {
        value = default;
        if (control.IsButton)
        {
            if (text is not ("1" or "0")) return false;
            value = new Vector2(text == "1" ? 1 : 0, 0);
            return true;
        }
        if (control.IsVector)
        {
            int comma = text.IndexOf(',');
            if (comma < 0 || !TryFloat(text[..comma], out float x) || !TryFloat(text[(comma + 1)..], out float y)) return false;
            value = new Vector2(x, y);
            return true;
        }
        if (!TryFloat(text, out float t) || t < 0f || t > 1f) return false;
        value = new Vector2(t, 0);
        return true;
    }

    private static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
}
