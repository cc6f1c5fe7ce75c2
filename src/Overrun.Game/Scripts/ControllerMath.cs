using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>The heading rules the two stand-alone controllers share.</summary>
public static class ControllerMath
{
    /// <summary>The input as a ground direction (x right, z forward), normalised; the zero vector for no input.</summary>
    public static Vector3 Direction(float x, float z)
    {
        var d = new Vector3(x, 0, z);
        float length = d.Length();
        return length > 0.00001f ? d / length : Vector3.Zero;
    }

    /// <summary>The heading in degrees that the input points to, seen from the camera.</summary>
    public static float TargetAngle(Vector3 direction, Transform camera) =>
        MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg + camera.EulerAngles.Y;

    /// <summary>The forward axis turned to a heading.</summary>
    public static Vector3 Travel(float headingDegrees) => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, headingDegrees, 0)));
}
