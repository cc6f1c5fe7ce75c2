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

    protected override void OnStreamState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write(zombie.currentHealth);
            stream.Write(agent.HasPath || agent.PathPending ? agent.Destination : zombie.Transform.Position);
            stream.Write(zombie.heardAt ?? zombie.Transform.Position);
            stream.Write(zombie.heardAt is not null);
            return;
        }
        zombie.currentHealth = stream.ReadFloat();
        Destination = stream.ReadVector3(zombie.Transform.Position);
        var at = stream.ReadVector3(zombie.Transform.Position);
        heard = stream.ReadBool() ? at : null;
    }
}
