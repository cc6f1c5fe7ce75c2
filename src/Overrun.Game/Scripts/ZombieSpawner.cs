using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>Fills the level once at start: five zombies at each spawn point, each drawn from the first three templates.</summary>
public class ZombieSpawner : Component
{
    public const int ZombiesPerSpawnPoint = 5;
    private const int TemplatesDrawnFrom = 3;

    public SceneObject[] spawnPoints = [];
    public Template[] zombies = [];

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
            for (int n = 0; n < ZombiesPerSpawnPoint; n++)
            {
                int i = Engine.Random.Range(0, choices);
                Engine.Instantiate(zombies[i], point.Transform.Position, point.Transform.Rotation);
            }
        }
    }
}
