using System.Numerics;
using Overrun.Engine.Navigation;
using Overrun.Engine.Networking;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// The networked side of a horde zombie: the game that runs the horde streams its health, where it
/// is going and the shot it heard; every other game keeps them, so that whichever game takes the
/// horde over goes on from there. It switches the zombie's brain and legs on in the game that runs
/// the horde and off in the others, and lays the body to rest where the horde's game says it fell.
/// </summary>
public class SharedZombie : NetworkBehaviour
{
    public CoopZombie zombie = null!;
    public NavAgent agent = null!;

    /// <summary>Whether this game runs the zombie now.</summary>
    public bool Simulated { get; private set; }

    /// <summary>Whether the game running the horde said it fell; it is then only a body here.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Where it was going, as last streamed; null when it stood.</summary>
    public Vector3? Destination { get; private set; }

    private Vector3? heard;

    /// <summary>Sets a new zombie going: run here by the game that made it for the horde, or a copy that follows the network.</summary>
    public void Begin(bool run)
    {
        Simulated = run;
        zombie.Enabled = run;
        agent.Enabled = run;
    }

    /// <summary>Makes this copy run the zombie or follow the network, as <paramref name="run"/> says; a copy that takes over goes on from the last state streamed.</summary>
    public void Follow(bool run)
    {
        run &= !IsDead;
        if (run == Simulated) return;
        Simulated = run;
        zombie.Enabled = run;
        agent.Enabled = run;
        if (!run) return;
        zombie.heardAt = heard;
        if (Destination is { } d) agent.SetDestination(d);
    }

    /// <summary>The horde's game said it fell: the body lies, sinks and goes.</summary>
    public void Fell()
    {
        if (IsDead) return;
        IsDead = true;
        Follow(false);
        SceneObject.Destroy(zombie.corpseSeconds + zombie.sinkSeconds + 2);
    }

    protected override void OnUpdate() => Follow(IsMine);

    /// <summary>
    /// The state a game taking the horde over needs beyond the zombie's place: sent when it changed
    /// (a hit, a new way, a shot heard) and at least once a second, not with every place.
    /// </summary>
    public void WriteState(NetworkStream stream)
    {
        {
            // Its health is set as it starts: a zombie raised this frame would otherwise stream 0.
            if (!zombie.IsStarted) return;
            var destination = agent.HasPath || agent.PathPending ? agent.Destination : zombie.Transform.Position;
            double now = stream.SendTime;
            bool changed = zombie.currentHealth != sentHealth || zombie.heardAt != sentHeard || Vector3.DistanceSquared(destination, sentDestination) > 0.25f;
            if (!changed && now - sentAt < 1) return;
            // The health goes first, as the one decimal number of the stream: the reader tells it from the place by that.
            (sentHealth, sentHeard, sentDestination, sentAt) = (zombie.currentHealth, zombie.heardAt, destination, now);
            stream.Write(zombie.currentHealth);
            stream.Write(destination);
            stream.Write(zombie.heardAt);
        }
    }

    /// <summary>Reads what <see cref="WriteState"/> wrote, its first value (the health) already read.</summary>
    public void ReadState(float health, NetworkStream stream)
    {
        zombie.currentHealth = health;
        Destination = stream.ReadVector3(zombie.Transform.Position);
        heard = stream.Read() is Vector3 at ? at : null;
    }

    private float sentHealth = float.NaN;
    private Vector3? sentHeard;
    private Vector3 sentDestination;
    private double sentAt = double.NegativeInfinity;
}
