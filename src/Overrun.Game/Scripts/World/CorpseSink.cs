using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.World;

/// <summary>A dead body: it lies where it fell for a while, then sinks into the ground and goes.</summary>
public class CorpseSink : Component
{
    public float lieSeconds = 20;
    public float sinkSeconds = 3;
    /// <summary>How far down it sinks before it goes: deeper than the body lies.</summary>
    public float depth = 1f;

    private float age;
    private Vector3 fellAt;

    protected override void OnStart() => fellAt = Transform.Position;

    protected override void OnUpdate()
    {
        age += Engine.Time.DeltaTime;
        float sunk = (age - lieSeconds) / MathF.Max(sinkSeconds, 1e-3f);
        if (sunk <= 0) return;
        Transform.Position = fellAt - new Vector3(0, depth * MathF.Min(sunk, 1), 0);
        if (sunk >= 1) SceneObject.Destroy();
    }
}
