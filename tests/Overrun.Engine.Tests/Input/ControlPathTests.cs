/*
 * Fixes the text format that names input controls, such as "<Keyboard>/w", and the separate format
 * for composites, such as "2DVector(mode=2)". Control paths go through Parse and TryParse into an
 * InputControl, and the ForKey and button methods produce the text again; composites go through
 * TryParseComposite. The two formats exclude each other: a composite is rejected as a control
 * path, and a control path is rejected as a composite.
 */
using Overrun.Engine.Input;

namespace Overrun.Engine.Tests.Input;

public class ControlPathTests
{
    /// <summary>
    /// The code is an enum value for keys and buttons but an InputControl constant for sticks, the
    /// d-pad and mouse motion, so it only has meaning together with the device and kind. A d-pad
    /// direction is the d-pad's code plus a part. Device and control names ignore case.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/w", InputDeviceKind.Keyboard, ControlKind.Button, (int)Key.W, ControlPart.Whole)]
    [InlineData("<Keyboard>/leftShift", InputDeviceKind.Keyboard, ControlKind.Button, (int)Key.LeftShift, ControlPart.Whole)]
    [InlineData("<keyboard>/SPACE", InputDeviceKind.Keyboard, ControlKind.Button, (int)Key.Space, ControlPart.Whole)]
    [InlineData("<Mouse>/leftButton", InputDeviceKind.Mouse, ControlKind.Button, (int)MouseButton.Left, ControlPart.Whole)]
    [InlineData("<Mouse>/delta", InputDeviceKind.Mouse, ControlKind.Vector2, InputControl.MouseDelta, ControlPart.Whole)]
    [InlineData("<Gamepad>/dpad/up", InputDeviceKind.Gamepad, ControlKind.Button, InputControl.GamepadDpad, ControlPart.Up)]
    [InlineData("<Gamepad>/rightStick", InputDeviceKind.Gamepad, ControlKind.Vector2, InputControl.GamepadRightStick, ControlPart.Whole)]
    [InlineData("<Gamepad>/leftStick/x", InputDeviceKind.Gamepad, ControlKind.Axis, InputControl.GamepadLeftStick, ControlPart.X)]
    [InlineData("<Gamepad>/buttonSouth", InputDeviceKind.Gamepad, ControlKind.Button, (int)GamepadButton.South, ControlPart.Whole)]
    [InlineData("<Gamepad>/rightTrigger", InputDeviceKind.Gamepad, ControlKind.Axis, (int)GamepadButton.RightTrigger, ControlPart.Whole)]
    public void PathsNameTheirControls(string path, InputDeviceKind device, ControlKind kind, int code, ControlPart part) =>
        Assert.Equal(new InputControl(device, kind, code, part), ControlPath.Parse(path));

    [Fact]
    public void EveryKeyAndButtonRoundTripsThroughItsPath()
    {
        // Key.None is left out because it has no control: "<Keyboard>/none" is rejected below.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.True(ControlPath.TryGetKey(ControlPath.ForKey(key), out var back) && back == key, key.ToString());
        // Buttons are compared by path rather than by enum value, because a d-pad button parses to
        // the d-pad's own code plus a direction.
        foreach (var button in Enum.GetValues<MouseButton>())
            Assert.Equal(ControlPath.ForMouseButton(button), ControlPath.Parse(ControlPath.ForMouseButton(button)).Path);
        foreach (var button in Enum.GetValues<GamepadButton>())
            Assert.Equal(ControlPath.ForGamepadButton(button), ControlPath.Parse(ControlPath.ForGamepadButton(button)).Path);
        Assert.Equal("<Keyboard>/leftShift", ControlPath.ForKey(Key.LeftShift));
        Assert.Equal("<Gamepad>/dpad/left", ControlPath.ForGamepadButton(GamepadButton.DpadLeft));
        // Path gives the canonical spelling, not the text that was parsed.
        Assert.Equal("<Keyboard>/space", ControlPath.Parse("<KEYBOARD>/Space").Path);
    }

    /// <summary>
    /// The rows cover a missing device or control, unknown names, a part on a control that has
    /// none, and a composite. "&lt;0&gt;/w" matters because .NET enum parsing accepts numbers, so a
    /// device name must not get through as a numeric value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("w")]
    [InlineData("<Keyboard>")]
    [InlineData("<Keyboard>/")]
    [InlineData("<Keyboard>/none")]
    [InlineData("<Joystick>/trigger")]
    [InlineData("<0>/w")]
    [InlineData("<Keyboard>/w/x")]
    [InlineData("<Mouse>/position/up")]
    [InlineData("<Gamepad>/dpad/sideways")]
    [InlineData("2DVector(mode=2)")]
    public void UnknownPathsAreRejected(string path)
    {
        Assert.False(ControlPath.TryParse(path, out _));
        Assert.Throws<FormatException>(() => ControlPath.Parse(path));
    }

    /// <summary>
    /// NaN marks a row where the mode parameter must be absent; Assert.Equal treats two NaN values
    /// as equal. Spaces inside the brackets are ignored.
    /// </summary>
    [Theory]
    [InlineData("2DVector(mode=2)", "2DVector", 2f)]
    [InlineData("2DVector", "2DVector", float.NaN)]
    [InlineData("1DAxis( mode = 1 )", "1DAxis", 1f)]
    public void CompositePathsGiveTheirNameAndParameters(string path, string name, float mode)
    {
        Assert.True(ControlPath.TryParseComposite(path, out var n, out var parameters));
        Assert.Equal(name, n);
        Assert.Equal(mode, parameters.TryGetValue("mode", out float m) ? m : float.NaN);
    }

    /// <summary>
    /// TestAsset.Json relies on the first row: it tells composites from ordinary bindings by
    /// whether this call succeeds.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/w")]
    [InlineData("2DVector(mode=)")]
    [InlineData("2DVector(mode=2")]
    [InlineData("")]
    public void MalformedCompositesAreRejected(string path) => Assert.False(ControlPath.TryParseComposite(path, out _, out _));
}
