using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Content.Player;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// "LevelMultiplayer", the online match: the town of the single-player level in afternoon light,
/// team A's spawn points at its south end and team B's at its north end, the town's zombies (each
/// client runs its own), the soldier's HUD and cameras, the match HUD, and the match manager
/// "PlayersSpawner". The objects the networked character looks up by name are all here: "AimPos",
/// "MobileUI", "AimCamrig", "PCCamrig", "CrosshairAim", "CrosshairFull", "CurrentBullets",
/// "Magazines", "Health", "BloodEffect", "MyStats" and "PlayersSpawner".
/// </summary>
public static class MatchScene
{
    public const string Name = LobbyManager.MatchScene;
    public const string AimCamera = "AimCamrig";
    /// <summary>How far ahead of the follow point the virtual cameras look, in metres: far enough that they look along its forward axis.</summary>
    public const float LookAhead = 200f;

    /// <summary>
    /// Team A's spawn points, facing north: across the south end of the main street, and behind
    /// the first houses on either side of it, out of sight of the street.
    /// </summary>
    public static readonly Vector3[] HomeSpawns =
        [new(-3, 0, -52), new(-1, 0, -50), new(1, 0, -50), new(3, 0, -52), new(-21, 0, -52), new(-21, 0, -46), new(20, 0, -54), new(20, 0, -48)];

    /// <summary>Team B's spawn points, facing south: across the north end of the main street, and behind the last houses on either side.</summary>
    public static readonly Vector3[] AwaySpawns =
        [new(-3, 0, 52), new(-1, 0, 54), new(1, 0, 54), new(3, 0, 52), new(-21, 0, 52), new(-21, 0, 46), new(24, 0, 56), new(10, 0, 56)];

    /// <summary>No zombies rise this close to a spawn point of either team, in metres.</summary>
    public const float ZombieClearance = 25f;

    /// <summary>
    /// How many of the town's zombie spawn points the match fills. Every game has zombies of its
    /// own that no other player sees, so they are few, and they only roam: in the match they never
    /// reach a player (a bite is never felt by another player's copy, nor by the own soldier, whose
    /// body shots and blows pass through), so chasing a soldier would only put them in the line of fire.
    /// </summary>
    public const int ZombiePoints = 4;

    public static SceneDefinition Definition => new(Name, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        AddLighting(scene);
        var town = new TownBuilder(scene, PlayerEffects.Sparks);
        town.Build();
        yield return 0.4f;

        LevelScene.AddNavigation(scene);
        yield return 0.6f;

        var hud = PlayerHud.Build(scene, scene.Engine);
        // The soldier's aim set-up shows the touch controls where they are wanted; until it exists, the scene does.
        hud.MobileUI.SetActive(scene.Engine.Platform.IsMobile || scene.Engine.Platform.TouchControls);
        // The networked soldier finds these by name and switches their images, so the objects stay active.
        hud.BloodEffect.SetActive(true);
        hud.BloodEffect.GetComponent<Image>()!.Enabled = false;
        hud.AimCrosshair.SetActive(true);
        hud.AimCrosshair.GetComponent<Image>()!.Enabled = false;
        // The single-player level's notices, blow marker and zombie count have no part in the match.
        foreach (var unused in new[] { hud.Notice.Transform.Parent!.SceneObject, hud.EmptyHint.Transform.Parent!.SceneObject, hud.DamageMarker.SceneObject, hud.ZombiesLeft.Transform.Parent!.SceneObject })
            unused.SetActive(false);
        var cameras = PlayerCameras.Build(scene);
        float fieldOfView = new GameSettings(scene.Engine.Preferences).FieldOfView;
        cameras.Full.FieldOfView = fieldOfView;
        cameras.Aim.FieldOfView = fieldOfView * PlayerCameras.AimZoom;
        // Both cameras are on when a soldier starts; the hip view wins until the first aim switches them.
        cameras.Full.Priority = cameras.Aim.Priority + 1;
        foreach (var rig in new[] { cameras.Full, cameras.Aim })
            rig.LookAtOffset = rig.FollowOffset with { Z = LookAhead }; // looking at the follow point itself would centre the soldier on the crosshair
        var aimPos = scene.CreateObject("AimPos").Transform;
        aimPos.Position = HomeSpawns[0] + new Vector3(0, PlayerBuilder.EyeHeight, 30);
        cameras.Full.Transform.Position = aimPos.Position - new Vector3(0, 0, 30) + PlayerCameras.ShoulderOffset;
        var match = MatchHud.Build(scene, hud);

        var spawner = scene.CreateObject("PlayersSpawner").AddComponent(new PlayersSpawner
        {
            character = NetworkSoldier.Template,
            spawnPointsHome = SpawnPoints(scene, "HomeSpawn", HomeSpawns, 0),
            spawnPointsAway = SpawnPoints(scene, "AwaySpawn", AwaySpawns, 180),
            aimCamera = cameras.Aim.SceneObject,
            fullCamera = cameras.Full.SceneObject,
            panelGameOver = match.GameOver,
            textTeamA_Kills = match.TeamAKills,
            textTeamB_Kills = match.TeamBKills,
            textWinner = match.Winner,
            awayUniform = TeamUniforms.TeamB,
            textKillLimit = match.KillLimit,
            textReconnecting = match.Reconnecting,
            textTimeLeft = match.TimeLeft,
            results = match.Results,
            solidMask = LayerMask.Of(GameLayers.Default, GameLayers.Props),
            groundMask = GameLayers.GroundMask,
            sightMask = LayerMask.Of(GameLayers.Default, GameLayers.Ground, GameLayers.Props),
        });
        match.Results.spawner = spawner;
        match.DeathScreen.spawner = spawner;
        spawner.spectator = spawner.SceneObject.AddComponent(new Spectator { spawner = spawner, fullCamera = cameras.Full, aimCamera = cameras.Aim, textWatching = match.Watching });
        spawner.SceneObject.AddComponent(new ProtectionNotice { label = match.Protection, spawner = spawner });
        AddMenu(scene, spawner, cameras);
        NetworkSoldier.Register(scene.Engine.Module<NetworkClientModule>());
        yield return 0.8f;

        // A co-op room holds the town together against one horde instead.
        if (CoopScene.IsRequested(scene.Engine))
        {
            CoopScene.Build(scene, town, hud, match, spawner);
            yield return 1f;
            yield break;
        }

        // The dead rise where the town has them, but not on top of a team's start.
        // The points farthest from the main street between the two starts, where the fight is.
        var zombiePoints = town.ZombieSpawnPoints
            .Where(p => HomeSpawns.Concat(AwaySpawns).All(s => Vector3.Distance(s, p.Transform.Position) > ZombieClearance))
            .OrderByDescending(p => MathF.Abs(p.Transform.Position.X))
            .Take(ZombiePoints)
            .ToArray();
        scene.CreateObject("ZombieSpawner").AddComponent(new MultiplayerPhoton.ZombieSpawner
        {
            spawnPoints = zombiePoints,
            zombies = ZombieTemplates.All(null, null, () => new MultiplayerPhoton.Zombie()).Select(Roaming).ToArray(),
        });
        yield return 1f;
    }

    /// <summary>Escape's menu: the level's pause panel and options, with leaving the match in place of the main menu, after a question.</summary>
    private static void AddMenu(Scene scene, PlayersSpawner spawner, PlayerCameras cameras)
    {
        var pause = PauseBuilder.Build(scene, settings =>
        {
            cameras.Full.FieldOfView = settings.FieldOfView;
            cameras.Aim.FieldOfView = settings.FieldOfView * PlayerCameras.AimZoom;
            foreach (var own in spawner.Soldiers().Where(s => s.IsMine))
                if (own.GetComponent<MultiplayerPhoton.AimStateManager>() is { } aim)
                {
                    if (!scene.Engine.Platform.IsMobile) aim.sensitivity = settings.LookSensitivity;
                    aim.invertLook = settings.InvertLook;
                }
        });
        pause.menuButton.Text = "LEAVE MATCH";
        var size = new Vector2(640, 330);
        var confirm = MenuWidgets.Panel(pause.overlay.Transform, "LeaveMatch", "Leave the match?", size);
        confirm.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var hint = Ui.CreateLabel(confirm.Transform, "Hint", "Your team plays on without you.", new Vector2(580, 44), UiStyle.SmallFontSize);
        hint.Color = UiStyle.TextDim;
        hint.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, -100), new Vector2(580, 44), new Vector2(0, 1));
        var leave = Ui.CreateButton(confirm.Transform, "Leave", "LEAVE", new Vector2(280, 76));
        leave.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, -190), new Vector2(280, 76), new Vector2(0, 1));
        var stay = Ui.CreateButton(confirm.Transform, "Stay", "STAY", new Vector2(280, 76));
        stay.Rect.SetAnchored(new Vector2(0, 1), new Vector2(330, -190), new Vector2(280, 76), new Vector2(0, 1));
        // Leaving is the step that cannot be undone: the focus starts on Stay, and Escape or the gamepad's east button stays.
        confirm.SceneObject.AddComponent(new FocusScope { FirstFocus = stay, BackButton = stay });
        pause.SceneObject.AddComponent(new MatchMenu { pause = pause, spawner = spawner, confirmPanel = confirm.SceneObject, confirmLeave = leave, cancelLeave = stay });
    }

    /// <summary>The zombie of <paramref name="template"/> that notices no one: it only roams round where it rose.</summary>
    private static Template Roaming(Template template) => new(template.Name, root =>
    {
        template.Build(root);
        root.GetComponent<MultiplayerPhoton.Zombie>()!.playerLayer = default;
    });

    private static Transform[] SpawnPoints(Scene scene, string prefix, Vector3[] places, float yaw)
    {
        var points = new Transform[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            points[i] = scene.CreateObject(prefix + (i + 1)).Transform;
            points[i].Position = places[i];
            points[i].EulerAngles = new Vector3(0, yaw, 0);
        }
        return points;
    }

    private static void AddLighting(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(38, 130, 0);
        sun.AddComponent(new Light { Intensity = 0.95f, Color = new Color(1f, 0.88f, 0.72f) });
        scene.CreateObject("Lighting").AddComponent(new SceneLighting
        {
            Ambient = new Color(0.40f, 0.41f, 0.48f),
            FogColor = new Color(0.66f, 0.64f, 0.62f),
            SkyHorizon = new Color(0.74f, 0.68f, 0.60f),
            SkyTop = new Color(0.34f, 0.45f, 0.62f),
            FogStart = 25,
            FogEnd = 120,
        });
    }
}
