/*
 * Checks when a name tag is visible in one player's game, with an opponent and a team mate behind
 * the same house. The players are moved in their own games, and the tags are read from the copies
 * in Anna's, so each check waits until the new positions have reached her.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

public class NameTagTests
{
    [Fact]
    public void AnOpponentsNameShowsOnlyInTheOpenAndATeamMatesThroughAHouse()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Names");
        var bert = games.JoinMatch("Bert", 1, "Names");
        var cara = games.JoinMatch("Cara", 0, "Names");
        AllSeeAll(games, anna, bert, cara);
        // Anna stands in the main street looking west at a house; Bert and Cara stand behind it.
        Own(anna).Transform.Position = new Vector3(0, 0, -26);
        Own(anna).GetComponent<AimStateManager>()!.xAxis = 270;
        Own(bert).Transform.Position = new Vector3(-24, 0, -27);
        Own(cara).Transform.Position = new Vector3(-24, 0, -25);
        MatchNameTag Tag(HeadlessHost owner) => CopyOf(anna, owner)!.GetComponent<MatchNameTag>()!;
        // Both targets are at X -24, so passing -23 means the copies have all but arrived. The
        // twenty frames after that let the tags react before Bert's is expected to be hidden.
        games.Until(() => CopyOf(anna, bert)!.Transform.Position.X < -23 && CopyOf(anna, cara)!.Transform.Position.X < -23, "Anna's game has both behind the house");
        games.Frames(20);
        Assert.False(Tag(bert).IsShown, "Bert's name shows through the house");
        Assert.True(Tag(cara).IsShown, "Cara's name, a team mate's, is hidden");

        Own(bert).Transform.Position = new Vector3(-6, 0, -26);
        games.Until(() => Tag(bert).IsShown, "Bert's name shows once he steps into the street");
        Assert.Equal("Bert", Tag(bert).Text);
    }
}
