using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>
/// Fills the level once at start: a group of zombies at each spawn point (five unless the designer
/// says otherwise), each drawn from the first three templates. <see cref="tune"/>, when set, adjusts
/// every zombie as it rises (the difficulty's health, blows and speed).
/// </summary>
public class ZombieSpawner : Component
{
    public const int ZombiesPerSpawnPoint = 5;
    private const int TemplatesDrawnFrom = 3;

    public SceneObject[] spawnPoints = [];
    public Template[] zombies = [];
    public int zombiesPerSpawnPoint = ZombiesPerSpawnPoint;
    public Action<Zombie>? tune;

    protected override void OnStart() => FirstWaveSpawning();

    private void FirstWaveSpawning()
    {
        if (zombies.Length == 0)
        {
            if (spawnPoints.Length > 0) Engine.Log.Error("ZombieSpawner has no zombie templates; no zombies spawned.");
            return;
        }
        // With fewer than three templates the draw is made among those present, so no slot is empty.
        int choices = Math.Min(TemplatesDrawnFrom, zombies.Length);
        foreach (var point in spawnPoints)
        {
            if (!SceneObject.IsAlive(point)) continue;
            for (int n = 0; n < zombiesPerSpawnPoint; n++)
            {
                int i = Engine.Random.Range(0, choices);
                var zombie = Engine.Instantiate(zombies[i], point.Transform.Position, point.Transform.Rotation);
                if (tune is not null && zombie.GetComponent<Zombie>() is { } z) tune(z);
            }
        }
    }
}
