using System.Numerics;

namespace Overrun.Game.Scripts.Bots;

/// <summary>Where a bot's aim goes: off the point it means by an angle, so the same stray misses by more the farther the target.</summary>
public static class BotAim
{
    /// <summary>
    /// The point the bot aims at when it means <paramref name="target"/> from <paramref name="eye"/>:
    /// moved across the line of sight along <paramref name="direction"/> (a point in the unit
    /// circle, x right and y up) by up to <paramref name="spreadDegrees"/> as seen from the eye.
    /// </summary>
    public static Vector3 Stray(Vector3 eye, Vector3 target, Vector2 direction, float spreadDegrees)
    {
        var look = target - eye;
        float distance = look.Length();
        if (distance < 0.01f) return target;
        look /= distance;
        var right = Vector3.Cross(Vector3.UnitY, look);
        right = right.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(look, right);
        float stray = distance * MathF.Tan(spreadDegrees * MathF.PI / 180f);
        return target + (right * direction.X + up * direction.Y) * stray;
    }
}
