/*
 * Plays a finger on the built touch controls and checks what reaches the input actions. The
 * constructor builds the controls in a headless scene and enables a MobileControls wrapper on the
 * same engine. Tests hand pointer events straight to the components and move the simulated mouse,
 * which the stick and the look area follow while pressed. Their output passes through the
 * wrapper's bindings, so after a drag the action answers a frame later than the component, and
 * such moves are followed by two steps.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.TouchControls;

namespace Overrun.Game.Tests.Input;

public class TouchControlsTests
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject root;
    private readonly MobileControls controls;

    public TouchControlsTests()
    {
        host.Engine.Platform.TouchControls = true; // the mouse acts as the finger
        SceneObject built = null!;
        // A readonly field cannot be assigned inside a lambda, so the result leaves the fixture
        // through a local.
        host.LoadFixture(scene => built = TouchControlsContent.Build(scene.CreateObject("Canvas").Transform, host.Engine, 1280, 720));
        root = built;
        controls = new MobileControls(host.Engine);
        controls.Enable();
        host.Step();
    }

    private Mouse Mouse => host.Engine.Module<InputDevices>().Mouse;

    /// <summary>
    /// Searches by name at any depth below the root. The null-forgiving marks check nothing at run
    /// time, so an absent component comes back as null, which the NotNull assertions rely on.
    /// </summary>
    private T Part<T>(string name) where T : Component => root.Transform.FindDeep(name)!.SceneObject.GetComponent<T>()!;

    /// <summary>A finger goes down at <paramref name="at"/> on the element: the pointer moves there first, as the host would.</summary>
    private PointerEvent Touch(Vector2 at)
    {
        // The step settles the move, so travel to the touch point is not counted as part of the
        // drag.
        Mouse.MoveTo(at);
        host.Step();
        return new PointerEvent(at);
    }

    [Fact]
    public void TheBuiltControlsCarryTheirComponents()
    {
        Assert.Equal("MobileUI", root.Name);
        var pad = Part<MoveGamePad>("MovePad");
        Assert.Same(root.Transform.FindDeep("Knob")!.SceneObject.GetComponent<RectTransform>(), pad.childRectTransform);
        Assert.NotNull(Part<TouchStick>("MovePad"));
        Assert.NotNull(Part<TouchLookArea>("LookArea"));
        Assert.Equal(new[] { Key.Space, Key.F, Key.Q, Key.R, Key.C, Key.LeftShift },
            TouchControlsContent.Buttons.Select(b => Part<TouchButton>(b.Name).key));
    }

    [Fact]
    public void DraggingOnThePadMovesThroughTheDpadAnalogueBinding()
    {
        var stick = Part<TouchStick>("MovePad");
        var pad = Part<MoveGamePad>("MovePad");
        var down = Touch(new Vector2(200, 200));
        pad.PointerDown(down);
        stick.PointerDown(down);

        // The range is 75: 37.5 / 75 gives 0.5, and the knob stays under the finger at 200 + 37.5.
        Mouse.MoveTo(new Vector2(200 + 37.5f, 200)); // half the range to the right
        host.Step(2); // the stick reads the finger, the d-pad takes it next frame
        Assert.Equal(new Vector2(0.5f, 0f), controls.PlayerMain.Move.ReadValue<Vector2>());
        Assert.Equal(new Vector3(237.5f, 200, 0), pad.childRectTransform.Transform.Position);

        Mouse.MoveTo(new Vector2(200, 500)); // far beyond the range: full deflection, no more
        host.Step(2);
        Assert.Equal(new Vector2(0f, 1f), controls.PlayerMain.Move.ReadValue<Vector2>());
        Assert.Equal(Vector2.Zero, controls.PlayerMain.LookAround.ReadValue<Vector2>()); // the finger is not the mouse
        // The offset (300, 400) is 500 long, so its direction is (0.6, 0.8). The knob goes 75
        // along it from the touch point: 200 + 45 = 245 and 200 + 60 = 260.
        Mouse.MoveTo(new Vector2(500, 600)); // 300 right and 400 up: kept on the circle's edge, along the drag
        host.Step(2);
        Assert.Equal(0.6f, stick.Value.X, 4);
        Assert.Equal(0.8f, stick.Value.Y, 4);
        Assert.Equal(new Vector3(245, 260, 0), pad.childRectTransform.Transform.Position); // the knob stops at the range too

        // Stick and pad keep to the finger that pressed them, so a lift with another PointerId
        // must leave the value as it was.
        var other = new PointerEvent(new Vector2(900, 300), PointerId: 1); // a second finger lifts elsewhere
        stick.PointerUp(other);
        pad.PointerUp(other);
        host.Step();
        Assert.Equal(0.6f, stick.Value.X, 4);
        Assert.NotEqual(Vector2.Zero, controls.PlayerMain.Move.ReadValue<Vector2>());

        stick.PointerUp(down);
        pad.PointerUp(down);
        host.Step();
        Assert.Equal(Vector2.Zero, controls.PlayerMain.Move.ReadValue<Vector2>());
        Assert.Equal(pad.Transform.Position, pad.childRectTransform.Transform.Position);
    }

    [Fact]
    public void DraggingOnTheLookAreaLooksByTheFingersMotion()
    {
        var look = Part<TouchLookArea>("LookArea");
        look.PointerDown(Touch(new Vector2(900, 400)));
        Mouse.MoveTo(new Vector2(910, 395));
        host.Step(2);
        // Only the motion since the touch counts, (10, -5) in pixels, and it is scaled like mouse
        // motion.
        Assert.Equal(new Vector2(10, -5) * MobileControls.MouseLookScale, controls.PlayerMain.LookAround.ReadValue<Vector2>());
        host.Step();
        Assert.Equal(Vector2.Zero, controls.PlayerMain.LookAround.ReadValue<Vector2>()); // a still finger does not look

        look.PointerUp(new PointerEvent(new Vector2(910, 395)));
        // After the lift, 90 pixels of travel must turn nothing.
        Mouse.MoveTo(new Vector2(1000, 395));
        host.Step(2);
        Assert.Equal(Vector2.Zero, controls.PlayerMain.LookAround.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData("JumpButton", "Jump")]
    [InlineData("FireButton", "Fire")]
    [InlineData("AimButton", "Aim")]
    [InlineData("ReloadButton", "Reload")]
    [InlineData("CrouchButton", "Crouch")]
    [InlineData("RunButton", "Run")]
    public void EachButtonReachesItsAction(string buttonName, string actionName)
    {
        var button = Part<TouchButton>(buttonName);
        var action = controls.FindAction(actionName, true)!;
        var down = Touch(button.Transform.Position.AsVector2());
        for (int press = 0; press < 2; press++) // a button works every time, not only once
        {
            button.PointerDown(down);
            host.Step();
            Assert.True(action.WasPressedThisFrame());
            // The second frame tells a held button from one that only pulses in the frame of the
            // press.
            host.Step();
            Assert.True(action.IsPressed());
            button.PointerUp(down with { PointerId = 1 }); // another finger lifting leaves the button held
            host.Step();
            Assert.True(action.IsPressed());
            button.PointerUp(down);
            host.Step();
            Assert.False(action.IsPressed());
        }
    }

    [Fact]
    public void HidingTheControlsMidPressLetsGoOfEverything()
    {
        var fire = Part<TouchButton>("FireButton");
        var stick = Part<TouchStick>("MovePad");
        fire.PointerDown(Touch(new Vector2(1200, 70)));
        stick.PointerDown(new PointerEvent(new Vector2(200, 200)));
        Mouse.MoveTo(new Vector2(300, 200));
        host.Step(2);
        Assert.True(controls.PlayerMain.Fire.IsPressed());
        Assert.NotEqual(Vector2.Zero, controls.PlayerMain.Move.ReadValue<Vector2>());

        // No PointerUp is sent, so Fire and Move can only be let go because the controls are
        // deactivated; otherwise the key and the d-pad would stay held with nothing left on screen
        // to release them.
        root.SetActive(false);
        host.Step();
        Assert.False(controls.PlayerMain.Fire.IsPressed());
        Assert.Equal(Vector2.Zero, controls.PlayerMain.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void ButtonsPressTheKeyTheirActionIsReboundTo()
    {
        var rebound = new MobileControls(host.Engine);
        rebound.PlayerMain.Jump.ApplyBindingOverride(0, "<Keyboard>/j");
        // Saved before the second set of controls is built, so the button made by that Build has
        // the stored binding to take its key from.
        rebound.asset.SaveBindingOverrides();
        SceneObject again = null!;
        host.LoadFixture(scene => again = TouchControlsContent.Build(scene.CreateObject("Canvas").Transform, host.Engine, 1280, 720));
        Assert.Equal(Key.J, again.Transform.FindDeep("JumpButton")!.SceneObject.GetComponent<TouchButton>()!.key);
    }
}
