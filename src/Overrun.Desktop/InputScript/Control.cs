using Overrun.Engine.Input;

namespace Overrun.Desktop.InputScript;

/// <summary>
/// One control named by a path such as "&lt;Keyboard&gt;/leftShift" or "&lt;Gamepad&gt;/rightStick".
/// Keys use the names of <see cref="Key"/> in lower camel case.
/// </summary>
public readonly record struct Control(ControlKind Kind, int Index)
{
    public bool IsButton => Kind is ControlKind.Key or ControlKind.MouseButton or ControlKind.PadButton;

    public bool IsVector => Kind is ControlKind.MousePosition or ControlKind.MouseDelta or ControlKind.MouseScroll or ControlKind.LeftStick or ControlKind.RightStick;

    private static readonly Dictionary<string, Control> ByPath = BuildTable();

    public static bool TryParse(string path, out Control control) => ByPath.TryGetValue(path, out control);

    public string Path => Kind switch
    {
        ControlKind.Key => "<Keyboard>/" + LowerCamel(((Key)Index).ToString()),
        ControlKind.MouseButton => "<Mouse>/" + LowerCamel(((MouseButton)Index).ToString()) + "Button",
        ControlKind.MousePosition => "<Mouse>/position",
        ControlKind.MouseDelta => "<Mouse>/delta",
        ControlKind.MouseScroll => "<Mouse>/scroll",
        ControlKind.PadButton => "<Gamepad>/" + PadName((GamepadButton)Index),
        ControlKind.LeftStick => "<Gamepad>/leftStick",
        ControlKind.RightStick => "<Gamepad>/rightStick",
        ControlKind.LeftTrigger => "<Gamepad>/leftTrigger",
        _ => "<Gamepad>/rightTrigger",
    };

    private static Dictionary<string, Control> BuildTable()
    {
        var table = new Dictionary<string, Control>(StringComparer.Ordinal);
        void Add(Control c) => table[c.Path] = c;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Add(new Control(ControlKind.Key, (int)key));
        foreach (var button in Enum.GetValues<MouseButton>()) Add(new Control(ControlKind.MouseButton, (int)button));
        foreach (var button in Enum.GetValues<GamepadButton>())
            if (button is not (GamepadButton.LeftTrigger or GamepadButton.RightTrigger)) Add(new Control(ControlKind.PadButton, (int)button));
        foreach (var kind in new[] { ControlKind.MousePosition, ControlKind.MouseDelta, ControlKind.MouseScroll, ControlKind.LeftStick, ControlKind.RightStick, ControlKind.LeftTrigger, ControlKind.RightTrigger })
            Add(new Control(kind, 0));
        return table;
    }

    private static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.South => "buttonSouth",
        GamepadButton.East => "buttonEast",
        GamepadButton.West => "buttonWest",
        GamepadButton.North => "buttonNorth",
        GamepadButton.DpadUp => "dpad/up",
        GamepadButton.DpadDown => "dpad/down",
        GamepadButton.DpadLeft => "dpad/left",
        GamepadButton.DpadRight => "dpad/right",
        _ => LowerCamel(b.ToString()),
    };

    private static string LowerCamel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
