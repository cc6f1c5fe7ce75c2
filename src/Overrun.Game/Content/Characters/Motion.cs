using System.Numerics;
using Overrun.Engine.Animation;

namespace Overrun.Game.Content.Characters;

/// <summary>
/// Words for writing clips: a joint held, a joint swinging back and forth over the clip's cycle,
/// a bone bobbing. Angles are Euler degrees (x pitch: positive swings a hanging limb backward and
/// leans a spine forward; z roll: positive swings a hanging limb toward +X).
/// </summary>
internal static class Motion
{
    private const int KeysPerCycle = 8;

    public static Vector3 Pitch(float degrees) => new(degrees, 0, 0);

    public static Vector3 Yaw(float degrees) => new(0, degrees, 0);

    public static Vector3 Roll(float degrees) => new(0, 0, degrees);

    public static Vector3 Euler(float pitch, float yaw, float roll) => new(pitch, yaw, roll);

    /// <summary>The joint keeps one rotation for the whole clip.</summary>
    public static AnimationClip Hold(this AnimationClip clip, string bone, Vector3 euler) => clip.Rotate(bone, (0f, euler));

    /// <summary>
    /// The joint swings around <paramref name="rest"/> by <paramref name="swing"/> × sin(2π(cycles·t/length + phase)).
    /// With <paramref name="onlyForward"/> the negative half of the wave is cut off (a knee that bends only while the foot swings).
    /// </summary>
    public static AnimationClip Swing(this AnimationClip clip, string bone, Vector3 rest, Vector3 swing, float phase = 0f, int cycles = 1, bool onlyForward = false) =>
        clip.Rotate(bone, Wave(clip, rest, swing, phase, cycles, onlyForward));

    /// <summary>The bone's position moves around <paramref name="rest"/> by <paramref name="offset"/> × sin(…), like <see cref="Swing"/>.</summary>
    public static AnimationClip Bob(this AnimationClip clip, string bone, Vector3 rest, Vector3 offset, float phase = 0f, int cycles = 1) =>
        clip.Move(bone, Wave(clip, rest, offset, phase, cycles, false));

    private static (float, Vector3)[] Wave(AnimationClip clip, Vector3 rest, Vector3 amount, float phase, int cycles, bool onlyForward)
    {
        int n = KeysPerCycle * cycles;
        var keys = new (float, Vector3)[n];
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float s = MathF.Sin(2f * MathF.PI * (u * cycles + phase));
            if (onlyForward) s = MathF.Max(0f, s);
            keys[i] = (u * clip.Length, rest + amount * s);
        }
        return keys;
    }
}
