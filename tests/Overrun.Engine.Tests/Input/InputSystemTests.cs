/*
 * Covers the direct queries of InputSystem: named axes and buttons, raw keys and mouse buttons,
 * touch mode, and finding a pressed control for rebinding. Tests change the simulated devices,
 * step the host once so that the change becomes the current frame's state, and then query. A
 * second step without new input separates "went down this frame" from "is held". Named axes and
 * buttons draw on the NamedInputs actions, so an override applied there changes what the queries
 * return.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Engine.Tests.Input;

public class InputSystemTests
{
    private readonly HeadlessHost host = new();
    private InputDevices Devices => host.Engine.Module<InputDevices>();
    private InputSystem Input => host.Engine.Module<InputSystem>();

    /// <summary>
    /// Each case carries its own device change. Opposite keys cancel to 0, the left stick's x and y
    /// feed Horizontal and Vertical separately, and D must not leak into Vertical.
    /// </summary>
    public static TheoryData<string, Action<InputDevices>, float> AxisCases => new()
    {
        { "Horizontal", d => d.Keyboard.Press(Key.D), 1f },
        { "Horizontal", d => d.Keyboard.Press(Key.LeftArrow), -1f },
        { "Horizontal", d => { d.Keyboard.Press(Key.A); d.Keyboard.Press(Key.D); }, 0f },
        { "Horizontal", d => d.Gamepad.SetSticks(new Vector2(-0.4f, 0.9f), Vector2.Zero), -0.4f },
        { "Vertical", d => d.Keyboard.Press(Key.W), 1f },
        { "Vertical", d => d.Keyboard.Press(Key.DownArrow), -1f },
        { "Vertical", d => d.Gamepad.SetSticks(new Vector2(-0.4f, 0.9f), Vector2.Zero), 0.9f },
        { "Vertical", d => d.Keyboard.Press(Key.D), 0f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void NamedAxesReadKeyboardAndGamepad(string axis, Action<InputDevices> press, float expected)
    {
        press(Devices);
        host.Step();
        Assert.Equal(expected, Input.GetAxis(axis), 5);
    }

    [Theory]
    [InlineData("Sprint", false, Key.LeftShift, GamepadButton.LeftStickPress)]
    [InlineData("Jump", false, Key.Space, GamepadButton.South)]
    [InlineData("Jump", true, Key.Space, GamepadButton.South)]
    public void NamedButtonsAreHeldFromKeyboardOrGamepad(string button, bool useGamepad, Key key, GamepadButton padButton)
    {
        if (useGamepad) Devices.Gamepad.Press(padButton);
        else Devices.Keyboard.Press(key);
        host.Step();
        Assert.True(Input.GetButton(button));
        Assert.True(Input.GetButtonDown(button));
        // No device changes before this step, so the button stays held but its press is over.
        host.Step();
        Assert.True(Input.GetButton(button));
        Assert.False(Input.GetButtonDown(button));
    }

    /// <summary>
    /// The message has to quote the name that was asked for, so that a typing error shows at once.
    /// </summary>
    [Fact]
    public void UnknownNamesFailClearly() =>
        Assert.Contains("\"Fire1\"", Assert.Throws<ArgumentException>(() => Input.GetButton("Fire1")).Message);

    [Fact]
    public void KeyAndMouseButtonQueriesSeparateTheFrameOfThePressFromHolding()
    {
        Devices.Keyboard.Press(Key.Escape);
        Devices.Mouse.Press(MouseButton.Left);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape) && Input.GetKey(Key.Escape));
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left) && Input.GetMouseButton(MouseButton.Left));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        Assert.False(Input.GetMouseButtonDown(MouseButton.Left));
        Devices.Mouse.Release(MouseButton.Left);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void WhileThePointerIsAFingerBoundMouseControlsSeeOnlyTouchMotion()
    {
        var asset = Input.LoadAsset(TestAsset.Standard());
        asset.Enable();
        // In touch mode the jump to (50, 50) must not reach Look, which gets only the added motion
        // (3, -2), and the pressed left button must not fire.
        host.Engine.Platform.TouchControls = true;
        Devices.Mouse.MoveTo(new Vector2(50, 50));
        Devices.Mouse.Press(MouseButton.Left);
        Devices.Mouse.AddTouchMotion(new Vector2(3, -2));
        host.Step();
        Assert.Equal(new Vector2(3, -2), asset.FindAction("Look")!.ReadValue<Vector2>());
        Assert.False(asset.FindAction("Fire")!.IsPressed());
        Assert.True(Input.GetMouseButton(MouseButton.Left)); // the user interface still sees the finger

        // Back in mouse mode Look gets the pointer's movement, 60 - 50 = 10 in x. The button was
        // never released, so Fire now sees it held.
        host.Engine.Platform.TouchControls = false;
        Devices.Mouse.MoveTo(new Vector2(60, 50));
        host.Step();
        Assert.Equal(new Vector2(10, 0), asset.FindAction("Look")!.ReadValue<Vector2>());
        Assert.True(asset.FindAction("Fire")!.IsPressed());
    }

    [Fact]
    public void TheControlPressedThisFrameCanBeTakenForARebinding()
    {
        // A frame without input has to report nothing, so a rebinding screen can keep polling
        // until this returns true.
        host.Step();
        Assert.False(Input.TryGetControlPressedThisFrame(out _));
        Devices.Gamepad.Press(GamepadButton.DpadLeft);
        host.Step();
        Assert.True(Input.TryGetControlPressedThisFrame(out var path));
        Assert.Equal("<Gamepad>/dpad/left", path);
        // E is the only control that goes down in this step; the d-pad direction has been held
        // since the previous one.
        Devices.Keyboard.Press(Key.E);
        host.Step();
        Assert.True(Input.TryGetControlPressedThisFrame(out path));
        Assert.Equal("<Keyboard>/e", path); // keys come first
    }

    [Fact]
    public void NamedInputsCanBeRebound()
    {
        // Binding 0 of Jump is replaced with J, and GetButton has to follow it without the input
        // being reloaded.
        var jump = Input.NamedInputs.FindAction("Jump", true)!;
        jump.ApplyBindingOverride(0, "<Keyboard>/j");
        Devices.Keyboard.Press(Key.J);
        host.Step();
        Assert.True(Input.GetButton("Jump"));
    }
}
