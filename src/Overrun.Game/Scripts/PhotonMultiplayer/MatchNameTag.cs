using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The name over a soldier in the match: a team mate's shows wherever he is on screen, an
/// opponent's only while the view has a clear line to him, so that names give away no one behind
/// a house. A soldier under spawn protection says so beside his name.
/// </summary>
public class MatchNameTag : PlayerNameTag
{
    /// <summary>What hides an opponent from the view.</summary>
    public LayerMask sightMask;

    public const string ProtectedMark = "  (protected)";

    private static readonly float[] SightHeights = [1.7f, 1.2f];

    private MovementStateManager? soldier;

    protected override bool IsVisibleTo(Camera camera, NetPlayer owner)
    {
        var local = Engine.Module<NetworkClientModule>().Client.LocalPlayer;
        if (owner.IsLocal || (owner.GetTeam() is { } team && team.Code == local.GetTeam()?.Code)) return true;
        var physics = Engine.Module<PhysicsWorld>();
        var eye = camera.Transform.Position;
        foreach (float height in SightHeights)
        {
            var to = Transform.Position + new Vector3(0, height, 0) - eye;
            float distance = to.Length();
            if (distance < 0.01f || !physics.Raycast(eye, to / distance, out _, distance, sightMask, TriggerQuery.Ignore)) return true;
        }
        return false;
    }

    protected override string Decorate(string name)
    {
        soldier ??= GetComponent<MovementStateManager>();
        return soldier is { IsProtected: true } ? name + ProtectedMark : name;
    }
}
