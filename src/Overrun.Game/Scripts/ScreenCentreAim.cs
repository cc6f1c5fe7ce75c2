using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Scripts;

/// <summary>Keeps an aim point on what the centre of the screen shows.</summary>
public static class ScreenCentreAim
{
    /// <summary>
    /// Casts an unlimited ray from the main camera through the screen point (width div 2, height div 2)
    /// against <paramref name="mask"/>; on a hit the aim point closes on it by a share of
    /// <paramref name="speed"/> × frame time (clamped to 1). It stays put when the ray meets nothing.
    /// </summary>
    public static void Follow(GameEngine engine, PhysicsWorld physics, Transform aimPos, LayerMask mask, float speed)
    {
        if (Camera.Main(engine) is not { } cam) return;
        var platform = engine.Platform;
        var centre = new Vector2(platform.ScreenWidth / 2, platform.ScreenHeight / 2);
        if (!physics.Raycast(cam.ScreenPointToRay(centre), out var hit, float.PositiveInfinity, mask)) return;
        float t = Math.Clamp(speed * engine.Time.DeltaTime, 0f, 1f);
        Vector3 p = aimPos.Position;
        aimPos.Position = p + (hit.Point - p) * t;
    }
}
