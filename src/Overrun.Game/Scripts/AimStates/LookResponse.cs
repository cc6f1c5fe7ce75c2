using System.Numerics;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Scripts.AimStates;

/// <summary>
/// The look options beyond the sensitivity: how much slower the view turns while aiming, and how a
/// gamepad stick turns it — a dead zone in which nothing happens, a curve that keeps small leans
/// fine, and a speed in degrees a second at full tilt, so a held stick turns evenly at any frame rate.
/// </summary>
public sealed class LookResponse
{
    /// <summary>Share of the turn kept while aiming down the sights.</summary>
    public float aimingFactor = 1f;
    /// <summary>Degrees a second at full tilt.</summary>
    public float stickSpeed = 160f;
    public float deadZone = 0.15f;
    /// <summary>Power the lean beyond the dead zone is raised to: 1 is linear, more keeps small leans slow.</summary>
    public float curvePower = 1.8f;

    public static LookResponse From(GameSettings settings) => new()
    {
        aimingFactor = settings.AimingSensitivity,
        stickSpeed = settings.StickLookSpeed,
        deadZone = settings.StickDeadZone,
        curvePower = GameSettings.StickCurvePowers[settings.StickCurve],
    };

    /// <summary>Degrees to turn in a frame of <paramref name="dt"/> seconds for a stick leaning <paramref name="stick"/> (each axis −1 to 1, y up).</summary>
    public Vector2 StickDegrees(Vector2 stick, float dt)
    {
        float lean = stick.Length();
        if (lean <= deadZone || lean <= 0f) return Vector2.Zero;
        float t = Math.Clamp((lean - deadZone) / (1f - deadZone), 0f, 1f);
        return stick / lean * (MathF.Pow(t, curvePower) * stickSpeed * dt);
    }
}
