using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>
/// The marks round the crosshair that show, for a second, from which side another player's shot
/// hit the local soldier: ahead, right, behind or left of where the view looks.
/// </summary>
public class HitDirection : Component
{
    public const string ObjectName = "HitDirection";
    public const float ShowSeconds = 1f;

    /// <summary>The marks ahead, right, behind and left, in that order.</summary>
    public Image[] marks = [];

    /// <summary>The side shown last: 0 ahead, 1 right, 2 behind, 3 left; −1 before any hit.</summary>
    public int LastSide { get; private set; } = -1;

    protected override void OnStart() => Hide();

    /// <summary>A hit on <paramref name="victim"/> by a shooter standing at <paramref name="shooter"/> (null: not seen here, nothing shown).</summary>
    public void ShowFrom(Vector3? shooter, Component victim)
    {
        if (shooter is not { } from || Camera.Main(Engine) is not { } camera) return;
        var look = camera.Transform.Forward;
        var toShooter = from - victim.Transform.Position;
        if (new Vector2(toShooter.X, toShooter.Z).LengthSquared() < 1e-4f) return;
        float angle = DeltaAngle(MathF.Atan2(look.X, look.Z), MathF.Atan2(toShooter.X, toShooter.Z)) * 180f / MathF.PI;
        LastSide = angle switch
        {
            >= -45 and < 45 => 0,
            >= 45 and < 135 => 1,
            >= -135 and < -45 => 3,
            _ => 2,
        };
        for (int i = 0; i < marks.Length; i++) marks[i].Enabled = i == LastSide;
        CancelCalls(nameof(Hide));
        CallLater(nameof(Hide), ShowSeconds);
    }

    private void Hide()
    {
        foreach (var m in marks) m.Enabled = false;
    }

    private static float DeltaAngle(float from, float to) => ((to - from) % MathF.Tau + 3 * MathF.PI) % MathF.Tau - MathF.PI;
}
