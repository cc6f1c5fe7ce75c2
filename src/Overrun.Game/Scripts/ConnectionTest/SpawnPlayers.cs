using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>Places this client's character in the test scene at the spawn point given by the number of players online.</summary>
public class SpawnPlayers : Component
{
    public Template character = null!;
    public Transform[] spawnPoints = [];

    protected override void OnStart()
    {
        var network = Engine.Module<NetworkClientModule>();
        if (!network.Client.IsConnected || spawnPoints.Length == 0) return;
        // The count covers every player of the game online, not only this room's, so it can run
        // past the spawn points (or be 0 before the first count arrives): wrap it into range.
        int n = network.Client.PlayersOnline;
        int index = ((n - 1) % spawnPoints.Length + spawnPoints.Length) % spawnPoints.Length;
        var point = spawnPoints[index];
        network.Instantiate(character.Name, point.Position, point.Rotation);
    }
}
