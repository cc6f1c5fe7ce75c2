/*
 * Hosts one game on the "Wall" room and moves its soldier between a house wall and the open
 * street, to check that CloseCameraHider switches his body mesh off and on again.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Rendering;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

public class CloseCameraTests
{
    [Fact]
    public void TheOwnSoldierHidesWhileAWallPullsTheCameraIntoHisHead()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Wall");
        var own = Own(anna);
        var hider = own.GetComponent<CloseCameraHider>()!;
        var body = own.playerBody.GetComponent<MeshRenderer>()!;
        // Back to the east wall of a house, looking east: the camera behind him would be in the wall.
        own.Transform.Position = new Vector3(-8.7f, 0, -26);
        own.GetComponent<AimStateManager>()!.xAxis = 90;
        games.Until(() => hider.IsHidden, "the soldier hides with the camera at his head");
        Assert.False(body.Enabled);
        // The head is taken as 1.55 above the soldier's feet, so hiding is tied to the camera's
        // real distance and not just to the flag.
        Assert.True(Vector3.Distance(Camera.Main(anna.Engine)!.Transform.Position, own.Transform.Position + new Vector3(0, 1.55f, 0)) < hider.hideWithin);

        own.Transform.Position = new Vector3(0, 0, -26);
        games.Until(() => !hider.IsHidden, "he shows again in the open street");
        Assert.True(body.Enabled);
    }
}
