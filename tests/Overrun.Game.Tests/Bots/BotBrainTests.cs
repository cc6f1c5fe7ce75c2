using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Bots;

/// <summary>A bot's brain playing Anna's soldier against Bert, who stands still in the open in front of her.</summary>
public class BotBrainTests
{
    private const float Apart = 12f;

    private sealed record Duel(OnlineGames Games, HeadlessHost Anna, HeadlessHost Bert, BotBrain Brain, BotDevice Device);

    /// <summary>Bert's soldier <see cref="Apart"/> metres ahead of Anna's, and a brain on Anna's game that sees him nowhere yet (its sight range is 1 m).</summary>
    private static Duel Start(OnlineGames games)
    {
        var anna = Host(games, "Anna", 0, "Duel");
        var bert = games.JoinMatch("Bert", 1, "Duel");
        AllSeeAll(games, anna, bert);
        var own = Own(anna);
        var spot = own.Transform.Position + own.Transform.Forward * Apart;
        Own(bert).Transform.Position = spot;
        games.Until(() => CopyOf(anna, bert) is { } copy && Vector3.Distance(copy.Transform.Position, spot) < 0.3f, "Anna sees Bert in front of her");
        var device = new BotDevice();
        anna.Engine.Module<InputDevices>().AddFeed(device);
        var brain = anna.Engine.Scenes.Active.CreateObject(BotBrain.ObjectName).AddComponent(new BotBrain { Device = device, SightRange = 1 });
        return new Duel(games, anna, bert, brain, device);
    }

    private static Vector3 Chest(MovementStateManager soldier) => soldier.Transform.Position + new Vector3(0, 1.3f, 0);

    /// <summary>Degrees between the view of Anna's camera and the line from it to Bert's chest.</summary>
    private static float OffTarget(Duel d)
    {
        var camera = Camera.Main(d.Anna.Engine)!.Transform;
        var toChest = Vector3.Normalize(Chest(CopyOf(d.Anna, d.Bert)!) - camera.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(camera.Forward, toChest), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Steps both games <paramref name="frames"/> frames, checking <paramref name="each"/> after every frame of Anna's.</summary>
    private static void Watch(Duel d, int frames, Action each)
    {
        for (int i = 0; i < frames; i++)
        {
            d.Games.Frames(1);
            each();
        }
    }

    [Fact]
    public void ABotEngagesOnlyAnOpponentInItsRangeAndInSightAndFiresOnlyOnceItHasReactedAndIsOnTarget()
    {
        using var games = new OnlineGames();
        var d = Start(games);
        // Rounds enough for the whole test: no reload holds its fire.
        var rifle = Own(d.Anna).rifle;
        (rifle.maxBullets, rifle.currentBullets) = (1000, 1000);
        Watch(d, 30, () => Assert.Null(d.Brain.Target));

        // A wall between them hides Bert, whatever the range.
        d.Brain.SightRange = 60;
        var own = Own(d.Anna);
        var wall = d.Anna.Engine.Scenes.Active.CreateObject("Wall");
        wall.Transform.Position = own.Transform.Position + own.Transform.Forward * (Apart / 2) + new Vector3(0, 1.5f, 0);
        wall.Transform.Rotation = own.Transform.Rotation;
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 0.3f) });
        Watch(d, 30, () => Assert.Null(d.Brain.Target));
        Assert.False(d.Device.Fire);

        // In the open and in range: it fires only after its reaction time.
        wall.Destroy();
        games.Until(() => d.Brain.Target is not null ? "" : null, "the bot sees Bert");
        var skill = BotSkill.For(d.Brain.Difficulty);
        double seen = d.Anna.Engine.Time.GameTime;
        games.Until(() => d.Device.Fire ? "" : null, "the bot fires");
        Assert.InRange(d.Anna.Engine.Time.GameTime - seen, skill.MinReaction - 0.02, 2);

        // Seen again while turned away from him: it turns, and fires only once on him.
        d.Brain.SightRange = 1;
        games.Until(() => d.Brain.Target is null ? "" : null, "the bot loses Bert");
        own.GetComponent<AimStateManager>()!.xAxis += 180;
        d.Brain.SightRange = 60;
        int shots = 0;
        Watch(d, 90, () =>
        {
            if (!d.Device.Fire) return;
            shots++;
            Assert.True(OffTarget(d) < d.Brain.FireCone + 2 * skill.SpreadDegrees, $"fires {OffTarget(d):0.0}° off Bert");
        });
        Assert.True(shots > 0, "the bot fires");
    }

    [Fact]
    public void ABotReloadsWhenLowHoldsItsFireWhileReloadingAndLaysDownItsRifleAtGameOver()
    {
        using var games = new OnlineGames();
        var d = Start(games);
        var rifle = Own(d.Anna).rifle;

        // Nobody in sight and three rounds left: it reloads.
        rifle.currentBullets = 3;
        games.Until(() => rifle.IsReloading, "the bot reloads", seconds: 3);
        games.Until(() => !rifle.IsReloading, "the reload ends");

        // Fighting Bert with an empty magazine: no fire while the reload runs.
        d.Brain.SightRange = 60;
        games.Until(() => d.Device.Fire ? "" : null, "the bot fires at Bert");
        rifle.currentBullets = 0;
        games.Until(() => rifle.IsReloading, "the empty magazine reloads");
        while (rifle.IsReloading)
        {
            Assert.False(d.Device.Fire, "fires while reloading");
            games.Frames(1);
        }

        // The match is over: it stops fighting and stands.
        games.Until(() => d.Device.Fire ? "" : null, "the bot fires at Bert again");
        Spawner(d.Anna)!.panelGameOver.SetActive(true);
        Watch(d, 60, () =>
        {
            Assert.Null(d.Brain.Target);
            Assert.False(d.Device.Fire);
            Assert.Equal(Vector2.Zero, d.Device.Move);
        });
    }
}
