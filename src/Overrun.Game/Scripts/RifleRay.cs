using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Game.Scripts;

/// <summary>The rifles' hit ray, from the camera along its view.</summary>
public static class RifleRay
{
    /// <summary>
    /// Casts the hit ray against the layers in <paramref name="mask"/> (the default raycast layers unless a mode says otherwise). The camera sits behind the soldier,
    /// pulled in close to him by a wall at his back, so the ray may cross his own body: that never
    /// stops his own shots, whatever layer the body is on.
    /// </summary>
    public static bool Cast(PhysicsWorld physics, Transform camera, float range, CharacterMover? shooterBody, out RaycastHit hit, LayerMask? mask = null)
    {
        var layers = mask ?? LayerMask.DefaultRaycastLayers;
        if (shooterBody is null) return physics.Raycast(camera.Position, camera.Forward, out hit, range, layers);
        bool queried = shooterBody.IncludeInQueries;
        shooterBody.IncludeInQueries = false;
        bool found = physics.Raycast(camera.Position, camera.Forward, out hit, range, layers);
        shooterBody.IncludeInQueries = queried;
        return found;
    }
}
