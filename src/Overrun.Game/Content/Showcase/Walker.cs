/*
 * Advances Angle each frame and takes both the figure's place on the circle and its heading from
 * it. The limbs swing by game time instead, so setting Angle moves the figure without changing its
 * stride.
 */
using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Content.Showcase;

/// <summary>Walks a showcase figure round a circle, swinging its arms and legs.</summary>
public sealed class Walker : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 6f;
    public float Speed { get; set; } = 1.4f;
    public float Angle { get; set; }

    public Transform? LeftArm, RightArm, LeftLeg, RightLeg;

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        // Speed over Radius is radians per second: 1.4 / 6 is about 0.23, a lap in about 27
        // seconds, so Radius must not be 0.
        Angle += Speed / Radius * dt;
        var pos = Center + new Vector3(MathF.Sin(Angle), 0, MathF.Cos(Angle)) * Radius;
        // Facing along the circle: the tangent of the path.
        float yaw = Angle * Rotations.Rad2Deg + 90f;
        Transform.SetPositionAndRotation(pos, Rotations.FromEuler(0, yaw, 0));
        float swing = MathF.Sin((float)Engine.Time.GameTime * Speed * 4f) * 30f;
        if (LeftArm is not null) LeftArm.LocalEulerAngles = new Vector3(swing, 0, 0);
        if (RightArm is not null) RightArm.LocalEulerAngles = new Vector3(-swing, 0, 0);
        if (LeftLeg is not null) LeftLeg.LocalEulerAngles = new Vector3(-swing, 0, 0);
        if (RightLeg is not null) RightLeg.LocalEulerAngles = new Vector3(swing, 0, 0);
    }
}
