using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Game.Scripts;

/// <summary>Keeps a camera pivot over a target and turns it with the mouse, so the view can circle the character freely.</summary>
public class OrbitPivot : Component
{
    public Transform? target;
    public float height = 1.6f;
    public float sensitivity = 0.3f;
    public float yaw;
    public float pitch = 10;

    private Mouse mouse = null!;

    protected override void OnCreate() => mouse = Engine.Module<InputDevices>().Mouse;

    protected override void OnAfterUpdate()
    {
        Vector2 delta = mouse.Delta;
        yaw += delta.X * sensitivity;
        pitch = Math.Clamp(pitch - delta.Y * sensitivity, -20, 60);
        if (target is not null) Transform.Position = target.Position + new Vector3(0, height, 0);
        Transform.EulerAngles = new Vector3(pitch, yaw, 0);
    }
}
