using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Input;

public class MoveGamePadTests
{
    [Theory]
    [InlineData(100f, 50f)]   // bottom-left corner of a 200×200 pad centred at (200, 150)
    [InlineData(300f, 250f)]  // top-right corner
    [InlineData(200f, 150f)]  // the centre itself
    public void TheKnobJumpsToTheTouchAndReturnsToThePadOnRelease(float x, float y)
    {
        using var host = new HeadlessHost();
        MoveGamePad pad = null!;
        RectTransform knob = null!;
        host.LoadFixture(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Transform.Position = new Vector3(0, 0, 5); // the pad's own z must not leak into the knob's
            var area = canvas.CreateChild("MovePad");
            area.Transform.Position = new Vector3(200, 150, 5);
            area.AddComponent(new RectTransform { Size = new Vector2(200, 200) });
            knob = area.CreateChild("Knob").AddComponent(new RectTransform());
            pad = area.AddComponent(new MoveGamePad { childRectTransform = knob });
        });
        host.Step();

        pad.PointerDown(new PointerEvent(new Vector2(x, y)));
        Assert.Equal(new Vector3(x, y, 0), knob.Transform.Position);
        host.Step(3); // dragging is not followed by the pad itself
        Assert.Equal(new Vector3(x, y, 0), knob.Transform.Position);

        pad.PointerUp(new PointerEvent(new Vector2(x, y)));
        Assert.Equal(new Vector3(200, 150, 5), knob.Transform.Position);
    }
}
