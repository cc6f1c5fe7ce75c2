/*
 * Translates between path text and InputControl values through lookup tables that BuildNames fills
 * once, at static initialisation. TryParse splits the text into device, control and optional part,
 * finds the control in that device's table and then narrows it to the part. Format goes the other
 * way, from device and code to a name, and the For helpers reach it by first building a control
 * from an enum member. TryParseComposite uses neither table: it checks only the shape of the text,
 * so callers must decide which composite names and parameters they accept.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Overrun.Engine.Input;

/// <summary>
/// Control paths and the controls they name, in both directions. A path is "&lt;Device&gt;/control",
/// optionally with a part of a 2D control: "&lt;Keyboard&gt;/leftShift", "&lt;Mouse&gt;/delta",
/// "&lt;Gamepad&gt;/dpad/up", "&lt;Gamepad&gt;/leftStick/x". Device and control names are matched without
/// regard to case; <see cref="Format"/> writes the canonical spelling. Composite bindings use a
/// different syntax, "2DVector(mode=2)", read by <see cref="TryParseComposite"/>.
/// </summary>
public static class ControlPath
{
    /// <summary>
    /// One table per device, indexed by the numeric value of InputDeviceKind. This initialiser also
    /// assigns NamesByControl through the out argument; giving that field an initialiser of its own
    /// would run afterwards and discard the filled table.
    /// </summary>
    private static readonly Dictionary<string, InputControl>[] ByName = BuildNames(out NamesByControl);
    private static readonly Dictionary<(InputDeviceKind, int), string> NamesByControl;

    /// <summary>
    /// Indexed by ControlPart, so the order must match that enum: "up" at 3 is ControlPart.Up. The
    /// empty entry stands for Whole.
    /// </summary>
    private static readonly string[] PartNames = { "", "x", "y", "up", "down", "left", "right" };

    /// <summary>Reads a control path; false for anything that names no known control.</summary>
    public static bool TryParse(string? path, out InputControl control)
    {
        control = default;
        if (string.IsNullOrEmpty(path) || path[0] != '<') return false;
        int close = path.IndexOf('>');
        // Needs at least one character between the brackets and one after the slash. The length
        // test comes first so that reading the character after the bracket stays in range.
        if (close < 2 || close + 2 >= path.Length || path[close + 1] != '/') return false;
        // Enum.TryParse accepts numbers as well as names, so a leading digit is refused, and
        // IsDefined drops values without a member before the device is used as a table index.
        if (!Enum.TryParse(path.AsSpan(1, close - 1), ignoreCase: true, out InputDeviceKind device)
            || !Enum.IsDefined(device) || char.IsDigit(path[1])) return false;

        string rest = path[(close + 2)..];
        string? partName = null;
        int slash = rest.IndexOf('/');
        // Only the first slash splits. "dpad/up/x" leaves the part "up/x", which matches no part
        // name and fails below.
        if (slash >= 0)
        {
            partName = rest[(slash + 1)..];
            rest = rest[..slash];
        }
        if (!ByName[(int)device].TryGetValue(rest, out var whole)) return false;
        if (partName is null) { control = whole; return true; }
        if (whole.Kind != ControlKind.Vector2 || whole.Code == InputControl.MousePosition) return false;
        // The search starts at 1 to skip the entry for Whole, so a path ending in a slash, such as
        // "dpad/", is rejected.
        int part = Array.FindIndex(PartNames, 1, n => string.Equals(n, partName, StringComparison.OrdinalIgnoreCase));
        if (part < 0) return false;
        var p = (ControlPart)part;
        // Device and code stay those of the whole control, which lets Format find its name again.
        // An x or y part is a signed axis, a direction reads as a button.
        control = whole with { Part = p, Kind = p is ControlPart.X or ControlPart.Y ? ControlKind.Axis : ControlKind.Button };
        return true;
    }

    /// <summary>Reads a control path or throws a <see cref="FormatException"/> that names it.</summary>
    public static InputControl Parse(string path) =>
        TryParse(path, out var control) ? control : throw new FormatException($"\"{path}\" is not a known control path.");

    /// <summary>The canonical path of a control, e.g. "&lt;Keyboard&gt;/leftShift".</summary>
    public static string Format(InputControl control)
    {
        // Kind and Part play no role in the lookup, so "dpad/up" is found under the name "dpad"
        // and gets its suffix below.
        if (!NamesByControl.TryGetValue((control.Device, control.Code), out var name))
            throw new ArgumentException($"No control of the {control.Device} has the code {control.Code}.", nameof(control));
        string path = $"<{control.Device}>/{name}";
        return control.Part == ControlPart.Whole ? path : path + "/" + PartNames[(int)control.Part];
    }

    /// <summary>
    /// Key.None is never registered, so passing it makes Format throw.
    /// </summary>
    public static string ForKey(Key key) => Format(new InputControl(InputDeviceKind.Keyboard, ControlKind.Button, (int)key));

    public static string ForMouseButton(MouseButton button) => Format(new InputControl(InputDeviceKind.Mouse, ControlKind.Button, (int)button));

    /// <summary>
    /// D-pad buttons come out as parts of the d-pad: DpadUp gives "dpad/up".
    /// </summary>
    public static string ForGamepadButton(GamepadButton button) => Format(ControlFor(button));

    /// <summary>The key a keyboard path names, or false when the path is not a key.</summary>
    public static bool TryGetKey(string path, out Key key)
    {
        key = Key.None;
        if (!TryParse(path, out var c) || c.Device != InputDeviceKind.Keyboard) return false;
        key = (Key)c.Code;
        return true;
    }

    /// <summary>
    /// Reads a composite binding's path, "Name" or "Name(param=value,...)", e.g. "2DVector(mode=2)".
    /// Parameter values are numbers. False for text that is not of that form.
    /// </summary>
    public static bool TryParseComposite(string? path, [NotNullWhen(true)] out string? name, [NotNullWhen(true)] out IReadOnlyDictionary<string, float>? parameters)
    {
        name = null;
        parameters = null;
        // Either character marks a control path, which must not pass as a composite.
        if (string.IsNullOrWhiteSpace(path) || path.Contains('<') || path.Contains('/')) return false;
        var values = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
        int open = path.IndexOf('(');
        string head = open < 0 ? path : path[..open];
        if (open >= 0)
        {
            if (!path.EndsWith(')')) return false;
            // For "2DVector(mode=2)" the slice is "mode=2". Empty brackets give no items and still
            // succeed, with no parameters.
            foreach (var item in path[(open + 1)..^1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = item.IndexOf('=');
                if (eq <= 0 || !float.TryParse(item[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return false;
                // Names ignore case and a repeated one keeps its last value.
                values[item[..eq].Trim()] = v;
            }
        }
        head = head.Trim();
        if (head.Length == 0 || !head.All(char.IsLetterOrDigit)) return false;
        name = head;
        parameters = values;
        return true;
    }

    /// <summary>
    /// The control's code is the button's own number except for the four directions, which share
    /// the d-pad's code and differ by part.
    /// </summary>
    private static InputControl ControlFor(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => new(InputDeviceKind.Gamepad, ControlKind.Button, InputControl.GamepadDpad, ControlPart.Up),
        GamepadButton.DpadDown => new(InputDeviceKind.Gamepad, ControlKind.Button, InputControl.GamepadDpad, ControlPart.Down),
        GamepadButton.DpadLeft => new(InputDeviceKind.Gamepad, ControlKind.Button, InputControl.GamepadDpad, ControlPart.Left),
        GamepadButton.DpadRight => new(InputDeviceKind.Gamepad, ControlKind.Button, InputControl.GamepadDpad, ControlPart.Right),
        GamepadButton.LeftTrigger or GamepadButton.RightTrigger => new(InputDeviceKind.Gamepad, ControlKind.Axis, (int)button),
        _ => new(InputDeviceKind.Gamepad, ControlKind.Button, (int)button),
    };

    private static Dictionary<string, InputControl>[] BuildNames(out Dictionary<(InputDeviceKind, int), string> reverse)
    {
        var tables = new Dictionary<string, InputControl>[3];
        for (int i = 0; i < tables.Length; i++) tables[i] = new Dictionary<string, InputControl>(StringComparer.OrdinalIgnoreCase);
        // A local function cannot capture an out parameter, so Add fills this local and it is
        // handed to the parameter at the end.
        var back = new Dictionary<(InputDeviceKind, int), string>();
        void Add(string name, InputControl c)
        {
            tables[(int)c.Device][name] = c;
            // Codes must be unique within a device, or a later entry takes over the earlier one's
            // name in Format.
            back[(c.Device, c.Code)] = name;
        }

        // Names derive from the enum members, LeftShift becoming "leftShift", so renaming a member
        // changes the paths that parse.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Add(LowerFirst(key.ToString()), new(InputDeviceKind.Keyboard, ControlKind.Button, (int)key));

        foreach (var button in Enum.GetValues<MouseButton>())
            Add(LowerFirst(button.ToString()) + "Button", new(InputDeviceKind.Mouse, ControlKind.Button, (int)button));
        Add("delta", new(InputDeviceKind.Mouse, ControlKind.Vector2, InputControl.MouseDelta));
        Add("position", new(InputDeviceKind.Mouse, ControlKind.Vector2, InputControl.MousePosition));
        Add("scroll", new(InputDeviceKind.Mouse, ControlKind.Vector2, InputControl.MouseScroll));

        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            // Directions are reachable only as parts of "dpad", so "dpadUp" is not a known name.
            if (button is GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight) continue;
            // Face buttons take a prefix, South becoming "buttonSouth"; LeftTrigger becomes
            // "leftTrigger".
            string name = button is GamepadButton.South or GamepadButton.East or GamepadButton.West or GamepadButton.North
                ? "button" + button
                : LowerFirst(button.ToString());
            Add(name, ControlFor(button));
        }
        Add("leftStick", new(InputDeviceKind.Gamepad, ControlKind.Vector2, InputControl.GamepadLeftStick));
        Add("rightStick", new(InputDeviceKind.Gamepad, ControlKind.Vector2, InputControl.GamepadRightStick));
        Add("dpad", new(InputDeviceKind.Gamepad, ControlKind.Vector2, InputControl.GamepadDpad));
        reverse = back;
        return tables;
    }

    /// <summary>
    /// Expects a non-empty string, which enum member names satisfy.
    /// </summary>
    private static string LowerFirst(string s) => char.ToLowerInvariant(s[0]) + s[1..];
}
