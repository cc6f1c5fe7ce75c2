/*
 * Checks what the match tells a player on screen: notices of joins, leaves and team messages, and
 * the mark for the side a hit came from. Actions are taken in one game and read from MatchNotices
 * or HitDirection in another's or the player's own, once the network has carried them.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

public class NoticeTests
{
    private static MatchNotices Notices(HeadlessHost host) => host.Engine.Find(MatchNotices.ObjectName)!.GetComponent<MatchNotices>()!;

    [Fact]
    public void JoinsAndLeavesAreNoticedAndQuickMessagesReachOnlyTheTeamAtALimitedRate()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Talk");
        var bert = games.JoinMatch("Bert", 0, "Talk", steerToSmallerTeam: false); // a team mate of Anna's
        var cara = games.JoinMatch("Cara", 1, "Talk");
        // This wait also makes sure that Cara is in the room before the message is sent, so its
        // absence from her notices means something.
        games.Until(() => Notices(anna).Shown.Contains("Cara joined team B"), "Anna hears that Cara joined");

        Keyboard(anna).Press(Key.Digit1);
        anna.Step();
        Keyboard(anna).Release(Key.Digit1);
        games.Until(() => Notices(bert).Shown.Contains("[Team] Anna: Need help") && Notices(anna).Shown.Contains("[Team] Anna: Need help"), "Bert gets Anna's message, and she sees it sent");
        Assert.False(Notices(anna).Send(2)); // at most one every two seconds
        games.Frames(30);
        Assert.DoesNotContain(Notices(cara).Shown, l => l.StartsWith("[Team]", StringComparison.Ordinal));

        // A flood of messages written straight into the player's properties shows once.
        for (int i = 1; i <= 5; i++) Network(bert).Client.SetPlayerProperties(new PropertyTable { { MatchNotices.QuickMessageKey, 3 * (10 + i) + 2 } });
        // The five values written are 35, 38, 41, 44 and 47: all different, yet each leaves 2 when
        // divided by 3, so they stand for the same message.
        games.Until(() => Notices(anna).Shown.Contains("[Team] Bert: Enemy spotted"), "Anna gets Bert's message");
        games.Frames(30);
        Assert.Single(Notices(anna).Shown, l => l == "[Team] Bert: Enemy spotted");

        LeaveByMenu(cara);
        games.Until(() => Notices(anna).Shown.Contains("Cara left"), "Anna hears that Cara left");
    }

    [Fact]
    public void AHitFromAPlayerMarksTheSideHeShotFrom()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Sides");
        var bert = games.JoinMatch("Bert", 1, "Sides");
        AllSeeAll(games, anna, bert);
        var marks = anna.Engine.Find(HitDirection.ObjectName)!.GetComponent<HitDirection>()!;
        Own(anna).Transform.Position = new Vector3(0, 0, -20);
        Own(anna).GetComponent<AimStateManager>()!.xAxis = 0; // looking north
        (Vector3 At, int Side)[] shots = [(new(0, 0, -5), 0), (new(12, 0, -20), 1), (new(0, 0, -35), 2), (new(-12, 0, -20), 3)];
        // Anna is at Z -20 facing +Z, so Z -5 lies ahead (0), X 12 to her right (1), Z -35 behind
        // (2) and X -12 to her left (3).
        foreach (var (at, side) in shots)
        {
            Own(bert).Transform.Position = at;
            // The side depends on where Anna's game has Bert, so the hit must wait until his copy
            // has arrived.
            games.Until(() => Vector3.Distance(CopyOf(anna, bert)!.Transform.Position, at) < 0.2f, "Anna's game has Bert at " + at);
            games.Frames(3);
            // A damage of 1 keeps her standing through all four hits.
            Own(anna).InflictDamage(1, 2, Network(bert).Client.UserId);
            Assert.Equal(side, marks.LastSide);
            Assert.True(marks.marks[side].Enabled);
        }
    }
}
