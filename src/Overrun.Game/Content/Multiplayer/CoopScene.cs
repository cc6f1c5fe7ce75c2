using System.Numerics;
using MultiplayerPhoton;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Content.Player;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// What the match's town holds in a co-op room in place of the team match's parts: the room's one
/// horde (the survival waves at the room's difficulty, with the town's supply places), the soldier
/// who goes down instead of dying, the wave line at the top, what a downed player and a reviver
/// read, and the run's score panel with the co-op table of the party's size.
/// </summary>
public static class CoopScene
{
    public const string HordeName = "Horde";
    public const int PartyLines = CoopRoom.MaxParty;

    /// <summary>The animation booleans of a zombie, streamed in this order.</summary>
    public static readonly string[] ZombieBools = ["IsIdle", "IsRunning", "IsAttacking", "IsDying"];

    /// <summary>The horde's zombies: the town's three kinds, each a shared zombie with its stream.</summary>
    public static readonly Template[] Zombies = ZombieTemplates.All(null, null, () => new CoopZombie()).Select(Shared).ToArray();

    public static readonly Template HealthPickup = new("CoopHealthPickup", obj => PickupTemplates.Crate(obj, health: true).AddComponent<CoopPickup>());
    public static readonly Template AmmoPickup = new("CoopAmmoPickup", obj => PickupTemplates.Crate(obj, health: false).AddComponent<CoopPickup>());

    /// <summary>The soldier of a co-op room, instantiated over the network by the soldier's own name.</summary>
    public static readonly Template Soldier = new(NetworkSoldier.TemplateName, root =>
    {
        NetworkSoldier.Template.Build(root);
        var rifle = root.GetComponent<MovementStateManager>()!.rifle;
        rifle.damage = Net.CoopMatch.RifleZombieDamage;
        // Shots pass through team mates (and the downed): a friend in the way never takes a round meant for a zombie.
        rifle.hitMask = ShotMask;
        root.AddComponent(new CoopSoldier
        {
            movement = root.GetComponent<MovementStateManager>()!,
            hips = root.Transform.FindDeep(Characters.HumanoidBones.HipsName),
            downLayer = GameLayers.Downed,
        });
    });

    /// <summary>What a co-op shot stops at: all but the players and the own body.</summary>
    public static LayerMask ShotMask => LayerMask.DefaultRaycastLayers.Without(GameLayers.Player).Without(GameLayers.Downed);

    /// <summary>Whether the room the game is in is a co-op room.</summary>
    public static bool IsRequested(GameEngine engine) => CoopRoom.IsCoop(engine.Module<NetworkClientModule>().Client);

    public static void Build(Scene scene, TownBuilder town, PlayerHud hud, MatchHud match, PlayersSpawner spawner)
    {
        var client = scene.Engine.Module<NetworkClientModule>().Client;
        var difficulty = client.InRoom ? CoopRoom.DifficultyOf(client.CurrentRoom!.Properties) : Difficulty.Normal;
        var tuning = DifficultyTuning.For(difficulty);
        scene.Engine.Module<NetworkClientModule>().RegisterTemplate(Soldier);
        spawner.protectionSeconds = 0;

        // One side, no kill limit: the team scores and the clock have no part here; the wave line does.
        foreach (var unused in new[] { match.TeamAKills.Transform.Parent!.SceneObject, match.TeamBKills.Transform.Parent!.SceneObject, match.KillLimit.SceneObject })
            unused.SetActive(false);
        hud.ZombiesLeft.Transform.Parent!.SceneObject.SetActive(true);
        var (reviveStatus, downNotice) = AddReviveHud(hud);

        var run = AddScorePanel(scene, hud);
        run.difficulty = difficulty;
        run.stats = match.Stats;

        var hordeObject = scene.CreateObject(HordeName);
        hordeObject.AddComponent(new NetworkView { ViewId = CoopRoom.HordeViewId });
        var waves = hordeObject.AddComponent(new WaveSpawner
        {
            spawnPoints = town.ZombieSpawnPoints.ToArray(),
            zombies = Zombies,
            tuning = tuning,
            healthInHits = LevelScene.HealthInHits,
            label = hud.ZombiesLeft,
        });
        var places = TownLayout.HealthPickups.Concat(TownLayout.AmmoPickups).ToArray();
        var horde = hordeObject.AddComponent(new Horde
        {
            waves = waves,
            zombieTemplates = Zombies,
            healthPickup = HealthPickup,
            ammoPickup = AmmoPickup,
            supplyPlaces = places,
            supplyIsHealth = places.Select((_, i) => i < TownLayout.HealthPickups.Length).ToArray(),
            tuning = tuning,
            rifleDamage = Net.CoopMatch.RifleZombieDamage,
            run = run,
        });
        run.horde = horde;
        run.reviveLabel = reviveStatus;
        run.downNotice = downNotice;
    }

    private static Template Shared(Template template) => new(template.Name, root =>
    {
        template.Build(root);
        var zombie = root.GetComponent<CoopZombie>()!;
        // The own soldier lies on the ignore-raycast layer (his shots pass through him), and zombies must find him there too;
        // the pickups lie there as well, but they are triggers, which the zombie's tests pass over.
        zombie.playerLayer = LayerMask.Of(GameLayers.Player, GameLayers.IgnoreRaycast);
        zombie.playerTriggers = TriggerQuery.Ignore;
        zombie.blowLayers = LayerMask.Everything.Without(GameLayers.Downed);
        // What a dead zombie drops is the horde's to decide, once for every game.
        zombie.dropChance = 0;
        var animator = zombie.animator;
        var shared = root.AddComponent(new SharedZombie { zombie = zombie, agent = zombie.zombieAgent });
        root.AddComponent(new ZombieSync { flags = ZombieBools, getBool = animator.GetBool, setBool = animator.SetBool, shared = shared });
    });

    private static (Label Status, SceneObject Notice) AddReviveHud(PlayerHud hud)
    {
        var root = hud.Canvas.Transform;
        var status = Ui.CreateLabel(root, "ReviveStatusLabel", "", new Vector2(900, 50), UiStyle.BodyFontSize, TextAlign.Center);
        status.Bold = true;
        status.Shadow = true;
        status.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(900, 50));
        var notice = Ui.CreatePanel(root, "DownNoticePanel", new Vector2(900, 110));
        notice.RaycastTarget = false;
        notice.Color = new Color(0.45f, 0.05f, 0.05f, 0.75f);
        notice.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(900, 110));
        var title = Ui.CreateLabel(notice.Transform, "DownTitle", "YOU ARE DOWN", new Vector2(900, 60), UiStyle.HeadingFontSize, TextAlign.Center);
        title.Bold = true;
        title.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(900, 60), new Vector2(0.5f, 1));
        var hint = Ui.CreateLabel(notice.Transform, "DownHint", $"Crawl to a team mate: holding {CoopSoldier.ReviveKey} beside you for {CoopRoom.ReviveSeconds:0} s brings you back", new Vector2(900, 40), UiStyle.SmallFontSize, TextAlign.Center);
        hint.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(900, 40), new Vector2(0.5f, 0));
        notice.SceneObject.SetActive(false);
        return (status, notice.SceneObject);
    }

    private static CoopRun AddScorePanel(Scene scene, PlayerHud hud)
    {
        var size = new Vector2(1120, 940);
        var canvas = Ui.CreateCanvas(scene, "CoopScore", sortOrder: 20);
        canvas.FitInside = true;
        var dim = Ui.CreateImage(canvas.Transform, "Dim", new Color(0, 0, 0, 0.6f), ImageShape.Rect, UiStyle.ReferenceResolution);
        dim.Rect.SetStretch();
        var panel = Ui.CreatePanel(dim.Transform, "ScorePanel", size);
        panel.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var heading = Ui.CreateLabel(panel.Transform, "Heading", "", new Vector2(size.X - 60, 90), UiStyle.TitleFontSize, TextAlign.Center);
        heading.Bold = true;
        heading.Color = new Color(0.86f, 0.22f, 0.18f);
        heading.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(size.X - 60, 90), new Vector2(0.5f, 1));
        var summary = Ui.CreateLabel(panel.Transform, "Summary", "", new Vector2(size.X - 60, 50), UiStyle.BodyFontSize, TextAlign.Center);
        summary.Bold = true;
        summary.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -125), new Vector2(size.X - 60, 50), new Vector2(0.5f, 1));
        var lines = new Label[PartyLines];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Ui.CreateLabel(panel.Transform, "Player" + (i + 1), "", new Vector2(520, 38), UiStyle.SmallFontSize, TextAlign.Center);
            lines[i].Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -185 - 38 * i), new Vector2(520, 38), new Vector2(0.5f, 1));
        }
        var best = Ui.CreatePanel(panel.Transform, "NewBest", new Vector2(240, 50));
        best.Color = UiStyle.Accent;
        best.Rect.SetAnchored(new Vector2(1, 1), new Vector2(-40, -185), new Vector2(240, 50), new Vector2(1, 1));
        var bestText = Ui.CreateLabel(best.Transform, "NewBestText", "NEW BEST!", new Vector2(240, 50), UiStyle.BodyFontSize, TextAlign.Center);
        bestText.Bold = true;
        bestText.Color = new Color(0.08f, 0.08f, 0.1f);
        bestText.Rect.SetStretch();
        var tableHeading = Ui.CreateLabel(panel.Transform, "TableHeading", "", new Vector2(size.X - 120, 44), UiStyle.SmallFontSize, TextAlign.Center);
        tableHeading.Color = UiStyle.TextDim;
        tableHeading.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -345), new Vector2(size.X - 120, 44), new Vector2(0.5f, 1));
        var table = HighScoreTableBuilder.Build(panel.Transform, canvas.SceneObject, new Vector2(60, -390), size.X - 120, rowHeight: 34);
        var buttonSize = new Vector2(360, MenuWidgets.ButtonSize.Y);
        var lobby = Ui.CreateButton(panel.Transform, "BackToLobby", "BACK TO LOBBY", buttonSize);
        lobby.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 30), buttonSize, new Vector2(0.5f, 0));
        var run = scene.CreateObject(CoopRun.ObjectName).AddComponent(new CoopRun
        {
            panel = dim.SceneObject,
            heading = heading,
            summary = summary,
            playerLines = lines,
            newBest = best.SceneObject,
            tableHeading = tableHeading,
            table = table,
            lobbyButton = lobby,
            hud = hud.Canvas.SceneObject,
        });
        dim.SceneObject.SetActive(false);
        return run;
    }
}
