using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.AimStates;

/// <summary>The aim managers' look rules, shared by the single-player and the networked one.</summary>
public static class LookAngles
{
    public const float MinPitch = -20;
    public const float MaxPitch = 80;

    /// <summary>Turns the yaw by <paramref name="degrees"/>' x and the pitch by its y (up looks up, unless inverted); the pitch stops at −20 and 80.</summary>
    public static void Turn(ref float xAxis, ref float yAxis, Vector2 degrees, bool invertLook)
    {
        xAxis += degrees.X;
        yAxis -= invertLook ? -degrees.Y : degrees.Y;
        yAxis = Math.Clamp(yAxis, MinPitch, MaxPitch);
    }

    /// <summary>Tilts the camera's follow point by the pitch and turns the character by the yaw, leaving their other angles.</summary>
    public static void Apply(Transform camFollowPos, Transform character, float xAxis, float yAxis)
    {
        Vector3 follow = camFollowPos.LocalEulerAngles;
        camFollowPos.LocalEulerAngles = new Vector3(yAxis, follow.Y, follow.Z);
        Vector3 body = character.EulerAngles;
        character.EulerAngles = new Vector3(body.X, xAxis, body.Z);
    }

    /// <summary>
    /// Shows the touch controls on a phone, where the look is more sensitive, and on the desktop
    /// only when the game was started with them; returns the sensitivity to use.
    /// </summary>
    public static float ShowTouchControls(GameEngine engine, SceneObject mobileUI, float sensitivity, float mobileSensitivity)
    {
        if (engine.Platform.IsMobile)
        {
            mobileUI.SetActive(true);
            return mobileSensitivity;
        }
        mobileUI.SetActive(engine.Platform.TouchControls);
        return sensitivity;
    }
}
