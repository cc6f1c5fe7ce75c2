using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.World;

/// <summary>
/// A place in the level where supply lies: it puts a pickup there at start and, once that one has
/// been taken or has gone, another after <see cref="respawnSeconds"/>, so the level never runs dry.
/// The pickups keep their own rules (taken on touch, gone after a while).
/// </summary>
public class SupplyPoint : Component
{
    public Template pickup = null!;
    public float respawnSeconds = 30;

    private SceneObject? current;
    private float untilNext;

    /// <summary>The pickup lying here now, or null while the next one is on its way.</summary>
    public SceneObject? Current => SceneObject.IsAlive(current) ? current : null;

    /// <summary>Seconds until the next pickup appears here; 0 while one lies here.</summary>
    public float SecondsToNext => Current is null ? MathF.Max(0, untilNext) : 0;

    protected override void OnStart() => Put();

    protected override void OnUpdate()
    {
        if (Current is not null) return;
        if (current is not null)
        {
            current = null;
            untilNext = respawnSeconds;
        }
        untilNext -= Engine.Time.DeltaTime;
        if (untilNext <= 0) Put();
    }

    /// <summary>Puts the pickup out now if none lies here (the break between two waves).</summary>
    public void Restock()
    {
        if (Current is null) Put();
    }

    private void Put() => current = Engine.Instantiate(pickup, Transform.Position, Transform.Rotation);
}
