/*
 * Queues a left press and release before a single frame and checks that the button, the toggle and
 * the input action still respond to the tap. The pointer is moved in a frame of its own
 * beforehand, so the tap goes to a widget it is already over.
 */
using Overrun.Engine.Input;
using Overrun.Engine.Tests.Input;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

/// <summary>A press and release that arrive between the same two frames, as many touchpads send a tap.</summary>
public class QuickClickTests
{
    [Fact]
    public void APressAndReleaseInOneFrameClicksTheInterfaceAndTriggersAButtonAction()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Place(Ui.CreateButton(ui.Root, "b", "Play"), 100, 100, 200, 100);
        var toggle = UiFixture.Place(Ui.CreateToggle(ui.Root, "t", "Shadows", isOn: true), 100, 300, 400, 60);
        int clicks = 0;
        button.Clicked += () => clicks++;
        var fire = ui.Engine.Module<InputSystem>().LoadAsset(TestAsset.Standard()).FindAction("Fire", true)!;
        fire.Enable();
        ui.MoveTo(150, 150);

        ui.Mouse.Press(MouseButton.Left);
        ui.Mouse.Release(MouseButton.Left);
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.True(fire.Triggered);
        Assert.True(fire.IsPressed()); // held for the frame it was tapped in
        ui.Step();
        Assert.False(fire.IsPressed());
        Assert.False(fire.Triggered);

        // The toggle covers y 300 to 360, so 330 is its middle. It began on, so one tap must leave
        // it off, while the button's count stays at 1.
        ui.MoveTo(150, 330);
        ui.Mouse.Press(MouseButton.Left);
        ui.Mouse.Release(MouseButton.Left);
        ui.Step();
        Assert.False(toggle.IsOn);
        Assert.Equal(1, clicks);
    }
}
