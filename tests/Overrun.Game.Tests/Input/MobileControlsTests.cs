/*
 * Checks MobileControls, the wrapper that gives game components their input actions, against
 * simulated devices. A test usually makes an enabled wrapper on the shared host, changes a device,
 * steps the host so that the actions take in the change, and then reads an action or the recorded
 * callbacks. Other tests look at the asset itself: its actions, bindings and ids, the members
 * forwarded to it, and binding overrides kept in a preferences file between two hosts. InputReader
 * stands for a component that owns a wrapper and enables it with itself.
 */
using System.Numerics;
using System.Text.Json;
using Overrun.Engine.Core;
using Overrun.Engine.Input;

using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Input;

public class MobileControlsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a key left held in one case
    /// does not reach the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    private InputDevices Devices => host.Engine.Module<InputDevices>();

    /// <summary>
    /// A new wrapper starts disabled, and a disabled action reads as zero even with its key held,
    /// so tests of input begin here.
    /// </summary>
    private MobileControls Enabled()
    {
        var controls = new MobileControls(host.Engine);
        controls.Enable();
        return controls;
    }

    /// <summary>
    /// About 0.7071, the size of each component when the diagonal (1, 1) is scaled to length 1.
    /// </summary>
    private static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// A row holds a label, the action, the input to apply and the expected X and Y. Move and
    /// AllowTouch differ on the same keys: W with D gives (1, 1) on Move but (0.7071, 0.7071) on
    /// AllowTouch. For the mouse, 12 pixels times 0.1875 is 2.25 and -3 times 0.1875 is -0.5625.
    /// </summary>
    public static TheoryData<string, string, Action<InputDevices>, float, float> ValueCases => new()
    {
        { "W and D: analogue composite, not normalised", "Move", d => { d.Keyboard.Press(Key.W); d.Keyboard.Press(Key.D); }, 1f, 1f },
        { "W and S cancel on y", "Move", d => { d.Keyboard.Press(Key.W); d.Keyboard.Press(Key.S); d.Keyboard.Press(Key.A); }, -1f, 0f },
        { "d-pad up and right like W and D", "Move", d => { d.Gamepad.Press(GamepadButton.DpadUp); d.Gamepad.Press(GamepadButton.DpadRight); }, 1f, 1f },
        { "d-pad down like S", "Move", d => d.Gamepad.Press(GamepadButton.DpadDown), 0f, -1f },
        { "analogue d-pad keeps fractions", "Move", d => d.Gamepad.SetDpad(new Vector2(-0.25f, 0.5f)), -0.25f, 0.5f },
        { "left stick walks, so a gamepad alone plays", "Move", d => d.Gamepad.SetSticks(new Vector2(0.6f, -0.3f), Vector2.Zero), 0.6f, -0.3f },
        { "AllowTouch W and D normalised", "AllowTouch", d => { d.Keyboard.Press(Key.W); d.Keyboard.Press(Key.D); }, Half, Half },
        { "AllowTouch one key", "AllowTouch", d => d.Keyboard.Press(Key.A), -1f, 0f },
        { "right stick looks", "LookAround", d => d.Gamepad.SetSticks(Vector2.Zero, new Vector2(0.5f, -1f)), 0.5f, -1f },
        { "mouse motion looks at 3/16 of a degree a pixel", "LookAround", d => d.Mouse.AddMotion(new Vector2(12f, -3f)), 2.25f, -0.5625f },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void ValueActionsCombineTheirBindings(string scenario, string action, Action<InputDevices> press, float x, float y)
    {
        var controls = Enabled();
        press(Devices);
        host.Step();
        var v = controls.FindAction(action, throwIfNotFound: true)!.ReadValue<Vector2>();
        // The label serves only to name the failing row, and the tolerance absorbs float rounding.
        Assert.True(MathF.Abs(v.X - x) < 1e-5f && MathF.Abs(v.Y - y) < 1e-5f, $"{scenario}: got {v}");
    }

    /// <summary>
    /// Performed is true for the one frame of the press, while pressed lasts as long as the key is
    /// down. The three further steps with the key still held tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("Jump", Key.Space)]
    [InlineData("Fire", Key.F)]
    [InlineData("Aim", Key.Q)]
    [InlineData("Reload", Key.R)]
    [InlineData("Crouch", Key.C)]
    [InlineData("Run", Key.LeftShift)]
    public void AButtonIsTriggeredInTheFrameOfThePressAndHeldUntilRelease(string action, Key key)
    {
        var button = Enabled().FindAction(action, throwIfNotFound: true)!;
        Devices.Keyboard.Press(key);
        host.Step();
        Assert.True(button.WasPerformedThisFrame() && button.IsPressed());
        host.Step(3);
        Assert.False(button.WasPerformedThisFrame());
        Assert.True(button.IsPressed());
        Devices.Keyboard.Release(key);
        host.Step();
        Assert.False(button.IsPressed() || button.WasPerformedThisFrame());
    }

    [Theory]
    [InlineData("Jump", GamepadButton.South)]
    [InlineData("Fire", GamepadButton.RightTrigger)]
    [InlineData("Aim", GamepadButton.LeftTrigger)]
    [InlineData("Reload", GamepadButton.West)]
    [InlineData("Crouch", GamepadButton.East)]
    [InlineData("Run", GamepadButton.LeftStickPress)]
    public void EveryButtonOfPlayHasAGamepadControlToo(string action, GamepadButton control)
    {
        var button = Enabled().FindAction(action, throwIfNotFound: true)!;
        // The triggers are analogue and are set as a pair, left then right, so the one not under
        // test is given 0. The other controls are plain presses.
        if (control is GamepadButton.LeftTrigger or GamepadButton.RightTrigger)
            Devices.Gamepad.SetTriggers(control == GamepadButton.LeftTrigger ? 1f : 0f, control == GamepadButton.RightTrigger ? 1f : 0f);
        else Devices.Gamepad.Press(control);
        host.Step();
        Assert.True(button.WasPressedThisFrame() && button.IsPressed(), $"{control} does not press {action}");
    }

    /// <summary>
    /// Fire has the F key as its first binding, and this covers the mouse button that comes second.
    /// </summary>
    [Fact]
    public void TheLeftMouseButtonFires()
    {
        var controls = Enabled();
        Devices.Mouse.Press(MouseButton.Left);
        host.Step();
        Assert.True(controls.PlayerMain.Fire.WasPressedThisFrame());
    }

    /// <summary>
    /// InputReader reads Move inside OnEnable, straight after enabling its wrapper, so the held key
    /// has to show without another step.
    /// </summary>
    [Fact]
    public void AMoveKeyHeldWhenTheComponentIsEnabledIsReportedAtOnce()
    {
        Devices.Keyboard.Press(Key.W);
        host.Step();
        InputReader reader = null!;
        host.LoadFixture(scene => reader = scene.CreateObject("reader").AddComponent(new InputReader()));
        Assert.Equal(new Vector2(0, 1), reader.MoveAtEnable);

        reader.Enabled = false;
        // W is still down here, so the zero comes from the wrapper being disabled along with its
        // component.
        Assert.Equal(Vector2.Zero, reader.mControls.PlayerMain.Move.ReadValue<Vector2>());
        Assert.False(reader.mControls.PlayerMain.enabled);
        // Cleared so that the next check can pass only if OnEnable ran again and read a new value.
        reader.MoveAtEnable = null;
        reader.Enabled = true;
        Assert.Equal(new Vector2(0, 1), reader.MoveAtEnable);
    }

    /// <summary>
    /// Order is part of what is checked, because bindings are addressed by index elsewhere: the
    /// restart test overrides Jump's binding 0 and expects that to be the space key.
    /// </summary>
    [Fact]
    public void TheAssetHoldsTheNineActionsAndTheirBindingsInOrder()
    {
        var controls = new MobileControls(host.Engine);
        Assert.Equal("MobileControls", controls.asset.Name);
        Assert.Equal(new[] { "Move", "Jump", "LookAround", "Fire", "Aim", "Reload", "Crouch", "Run", "AllowTouch" }, controls.Select(a => a.Name));
        Assert.Equal(new[] { "Value", "Button", "Value", "Button", "Button", "Button", "Button", "Button", "Value" }, controls.Select(a => a.Type.ToString()));
        // The three value actions are the ones that check their initial state, which fits a held
        // move key being reported as soon as its component is enabled.
        Assert.Equal(new[] { true, false, true, false, false, false, false, false, true }, controls.Select(a => a.InitialStateCheck));
        Assert.All(controls, a => Assert.Equal(a.Type == InputActionType.Value ? "Vector2" : "Button", a.ExpectedControlType));

        // Each entry reads action, binding name, path and kind, where c marks a composite, p one
        // of its parts and an empty end a plain binding. The parts follow directly after their
        // composite.
        string[] expected =
        {
            "Move|WASD|2DVector(mode=2)|c", "Move|up|<Keyboard>/w|p", "Move|down|<Keyboard>/s|p", "Move|left|<Keyboard>/a|p", "Move|right|<Keyboard>/d|p",
            "Move|2D Vector|2DVector(mode=2)|c", "Move|up|<Gamepad>/dpad/up|p", "Move|down|<Gamepad>/dpad/down|p", "Move|left|<Gamepad>/dpad/left|p", "Move|right|<Gamepad>/dpad/right|p",
            "Jump||<Keyboard>/space|", "LookAround||<Gamepad>/rightStick|", "LookAround||<Mouse>/delta|",
            "Fire||<Keyboard>/f|", "Fire||<Mouse>/leftButton|", "Aim||<Keyboard>/q|", "Reload||<Keyboard>/r|",
            "Crouch||<Keyboard>/c|", "Run||<Keyboard>/leftShift|",
            "AllowTouch|2D Vector|2DVector|c", "AllowTouch|up|<Keyboard>/w|p", "AllowTouch|down|<Keyboard>/s|p", "AllowTouch|left|<Keyboard>/a|p", "AllowTouch|right|<Keyboard>/d|p",
            // The gamepad's controls of play come after, so the keyboard's keep their places for the rebinding rows.
            "Move||<Gamepad>/leftStick|", "Jump||<Gamepad>/buttonSouth|", "Fire||<Gamepad>/rightTrigger|", "Aim||<Gamepad>/leftTrigger|",
            "Reload||<Gamepad>/buttonWest|", "Crouch||<Gamepad>/buttonEast|", "Run||<Gamepad>/leftStickPress|",
        };
        Assert.Equal(expected, controls.bindings.Select(b => $"{b.Action}|{b.Name}|{b.Path}|{(b.IsComposite ? "c" : b.IsPartOfComposite ? "p" : "")}"));
        Assert.All(controls.bindings, b => Assert.True(b.Groups == "" && b.Interactions == "" && b.Processors == ""));
        Assert.All(controls, a => Assert.True(a.Interactions == "" && a.Processors == ""));
        Assert.Empty(controls.controlSchemes);

        // The ids of the bindings, the actions and the map share one pool. They are compared
        // without regard to case, since two GUIDs that differ only in letter case are the same id.
        var ids = controls.bindings.Select(b => b.Id).Concat(controls.Select(a => a.Id)).Append(controls.PlayerMain.Get().Id).ToList();
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.OrdinalIgnoreCase).Count());

        using var doc = JsonDocument.Parse(MobileControls.AssetText); // the text itself is plain JSON
        Assert.Equal("PlayerMain", doc.RootElement.GetProperty("maps")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void ForwardedMembersReachTheAsset()
    {
        var controls = new MobileControls(host.Engine);
        Assert.False(controls.PlayerMain.enabled);
        // Enabling goes through the map and disabling through the wrapper, and both must reach the
        // same set of actions.
        controls.PlayerMain.Enable();
        Assert.True(controls.PlayerMain.enabled);
        Assert.All(controls, a => Assert.True(a.Enabled));
        controls.Disable();
        Assert.All(controls, a => Assert.False(a.Enabled));

        // The assignment uses the conversion from the PlayerMain value to the map, which must give
        // the same object as Get.
        InputActionMap map = controls.PlayerMain;
        Assert.Same(controls.PlayerMain.Get(), map);
        Assert.Same(controls.PlayerMain.Reload, controls.FindAction("Reload"));
        Assert.True(controls.Contains(controls.PlayerMain.Run));
        // Membership goes by the action object and not by its name, so the Run of another wrapper
        // does not count.
        Assert.False(controls.Contains(new MobileControls(host.Engine).PlayerMain.Run));
        Assert.Null(controls.FindAction("Shoot"));
        Assert.Contains("'Shoot'", Assert.Throws<ArgumentException>(() => controls.FindAction("Shoot", throwIfNotFound: true)).Message);

        // The index returned is the place within the action: Fire has the F key at 0 and the left
        // mouse button at 1.
        Assert.Equal(1, controls.FindBinding(new InputBinding { Path = "<Mouse>/leftButton" }, out var action));
        Assert.Same(controls.PlayerMain.Fire, action);

        // With the gamepad as the sole device allowed, the W key pressed below must leave Move at
        // zero.
        controls.devices = new[] { InputDeviceKind.Gamepad };
        Assert.Same(controls.asset.Devices, controls.devices);
        controls.Enable();
        Devices.Keyboard.Press(Key.W);
        host.Step();
        Assert.Equal(Vector2.Zero, controls.PlayerMain.Move.ReadValue<Vector2>());
        // Lifting the device limit and masking to the W binding lets the key through. W has been
        // held since the earlier press, so one step is enough to read (0, 1).
        controls.devices = null;
        controls.bindingMask = new InputBinding { Path = "<Keyboard>/w" };
        Assert.Same(controls.asset.BindingMask, controls.bindingMask);
        host.Step();
        Assert.Equal(new Vector2(0, 1), controls.PlayerMain.Move.ReadValue<Vector2>());

        // Disposing also disables the actions, and the wrapper cannot be enabled again afterwards.
        controls.Dispose();
        Assert.False(controls.PlayerMain.enabled);
        Assert.Throws<ObjectDisposedException>(() => controls.Enable());
    }

    /// <summary>
    /// Both wrappers listen to one keyboard but keep their own actions and enabled state, so
    /// disabling one leaves the other working. Components rely on this when they switch their own
    /// wrapper on and off.
    /// </summary>
    [Fact]
    public void TwoWrappersAreIndependentCopiesOfTheSameDevices()
    {
        var rifle = Enabled();
        var aim = Enabled();
        Assert.NotSame(rifle.PlayerMain.Fire, aim.PlayerMain.Fire);
        aim.Disable();
        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.True(rifle.PlayerMain.Fire.IsPressed());
        Assert.False(aim.PlayerMain.Fire.IsPressed());
    }

    /// <summary>Takes every action through started, performed and canceled once.</summary>
    private void ActuateEverything()
    {
        // Seven keys and the mouse cover the nine actions, as W drives both Move and AllowTouch
        // and the motion drives LookAround. Motion lasts for one frame, so the second step cancels
        // LookAround just as the released keys cancel the rest.
        Key[] keys = { Key.W, Key.Space, Key.F, Key.Q, Key.R, Key.C, Key.LeftShift };
        foreach (var k in keys) Devices.Keyboard.Press(k);
        Devices.Mouse.AddMotion(new Vector2(1, 0));
        host.Step();
        foreach (var k in keys) Devices.Keyboard.Release(k);
        host.Step();
    }

    [Fact]
    public void AReceiverGetsTwentySevenSubscriptionsInSlotOrder()
    {
        var controls = Enabled();
        var receiver = new CallbackRecorder();
        controls.PlayerMain.AddCallbacks(receiver);
        ActuateEverything();

        var slots = new[] { "OnMove", "OnJump", "OnLookAround", "OnFire", "OnAim", "OnReload", "OnCrouch", "OnRun", "OnAllowTouch" };
        // Nine slots times three phases give the 27 names. The sets show that no callback is
        // missing or unexpected, and the count below shows that none came twice.
        var expected = slots.SelectMany(s => new[] { $"{s} Started", $"{s} Performed", $"{s} Canceled" }).ToHashSet();
        Assert.Equal(27, expected.Count);
        Assert.Equal(expected, receiver.Calls.ToHashSet());
        Assert.Equal(27, receiver.Calls.Count); // each subscription fired exactly once

        controls.PlayerMain.RemoveCallbacks(receiver);
        receiver.Calls.Clear();
        ActuateEverything();
        Assert.Empty(receiver.Calls);
    }

    /// <summary>
    /// A second subscription of the same receiver would give 54 calls instead of 27. Adding null
    /// and removing a receiver that was never added must pass without an exception.
    /// </summary>
    [Fact]
    public void AddingTwiceOrRemovingAnAbsentReceiverChangesNothing()
    {
        var controls = Enabled();
        var first = new CallbackRecorder();
        var stranger = new CallbackRecorder();
        controls.PlayerMain.AddCallbacks(first);
        controls.PlayerMain.AddCallbacks(first);
        controls.PlayerMain.AddCallbacks(null);
        controls.PlayerMain.RemoveCallbacks(stranger);
        ActuateEverything();
        Assert.Equal(27, first.Calls.Count);
        Assert.Empty(stranger.Calls);
    }

    [Fact]
    public void SetCallbacksReplacesEveryReceiverAndNullClears()
    {
        var controls = Enabled();
        var a = new CallbackRecorder();
        var b = new CallbackRecorder();
        var c = new CallbackRecorder();
        controls.PlayerMain.AddCallbacks(a);
        controls.PlayerMain.AddCallbacks(b);
        // Unlike AddCallbacks, which keeps the receivers already there, this drops a and b before
        // c is subscribed.
        controls.PlayerMain.SetCallbacks(c);
        ActuateEverything();
        Assert.Empty(a.Calls);
        Assert.Empty(b.Calls);
        Assert.Equal(27, c.Calls.Count);

        controls.PlayerMain.SetCallbacks(null);
        // Forgets the 27 calls of the first round, so anything found afterwards would have arrived
        // after the clearing.
        c.Calls.Clear();
        ActuateEverything();
        Assert.Empty(c.Calls);
        controls.PlayerMain.AddCallbacks(a); // the list was emptied, so a can come back
        ActuateEverything();
        Assert.Equal(27, a.Calls.Count);
    }

    /// <summary>
    /// Two hosts in turn use the same preferences file, which stands for closing and reopening the
    /// game. The GUID in the file name keeps parallel runs from sharing a file.
    /// </summary>
    [Fact]
    public void ARebindingSurvivesARestart()
    {
        string file = Path.Combine(Path.GetTempPath(), $"overrun-rebind-{Guid.NewGuid():N}.json");
        try
        {
            // The first host has to be disposed before the second opens the file, hence the inner
            // block.
            using (var first = new HeadlessHost(preferencesPath: file))
            {
                var controls = new MobileControls(first.Engine);
                // Index 0 is Jump's keyboard binding, the space key by default.
                controls.PlayerMain.Jump.ApplyBindingOverride(0, "<Keyboard>/j");
                controls.asset.SaveBindingOverrides();
                first.Step();
            }
            using var second = new HeadlessHost(preferencesPath: file);
            // No load call is made: a new wrapper on the second host must pick up the saved
            // override by itself.
            var again = new MobileControls(second.Engine);
            again.Enable();
            var keyboard = second.Engine.Module<InputDevices>().Keyboard;
            keyboard.Press(Key.Space);
            second.Step();
            Assert.False(again.PlayerMain.Jump.IsPressed());
            keyboard.Press(Key.J);
            second.Step();
            Assert.True(again.PlayerMain.Jump.WasPressedThisFrame());
            Assert.Equal("<Keyboard>/j", again.PlayerMain.Jump.Bindings[0].EffectivePath);
        }
        finally
        {
            // The second host is disposed on leaving the try block, so it is finished with the
            // file by now. Deleting a file that does not exist raises no error, which matters if
            // the test failed before saving.
            File.Delete(file);
        }
    }
}
