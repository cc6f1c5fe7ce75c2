/*
 * Adds two sine offsets to the camera's starting angles each frame, using unscaled time so a
 * changed time scale does not alter the sway.
 */
using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.Menu;

/// <summary>Sways the menu's camera slowly, so the scene behind the menu breathes.</summary>
public class MenuCameraDrift : Component
{
    public float swayDegrees = 3;
    public float period = 14;

    private Vector3 baseEuler;
    private float time;

    protected override void OnStart() => baseEuler = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        time += Engine.Time.UnscaledDeltaTime;
        float phase = time / period * MathF.Tau;
        // Pitch runs at half the yaw's rate, so the path repeats every two periods.
        Transform.EulerAngles = baseEuler + new Vector3(MathF.Sin(phase * 0.5f) * 0.6f, MathF.Sin(phase) * swayDegrees, 0);
    }
}
