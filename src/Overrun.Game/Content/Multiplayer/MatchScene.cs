using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Levels;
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

    /// <summary>Team A's spawn points across the south end of the main street, facing north.</summary>
    public static readonly Vector3[] HomeSpawns = [new(-3, 0, -52), new(-1, 0, -50), new(1, 0, -50), new(3, 0, -52)];

    /// <summary>Team B's spawn points across the north end, facing south.</summary>
    public static readonly Vector3[] AwaySpawns = [new(-3, 0, 52), new(-1, 0, 54), new(1, 0, 54), new(3, 0, 52)];

    /// <summary>No zombies rise this close to a spawn point of either team, in metres.</summary>
    public const float ZombieClearance = 25f;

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
        });
        NetworkSoldier.Register(scene.Engine.Module<NetworkClientModule>());
        yield return 0.8f;

        // The dead rise where the town has them, but not on top of a team's start.
        var zombiePoints = town.ZombieSpawnPoints
            .Where(p => HomeSpawns.Concat(AwaySpawns).All(s => Vector3.Distance(s, p.Transform.Position) > ZombieClearance))
            .ToArray();
        scene.CreateObject("ZombieSpawner").AddComponent(new MultiplayerPhoton.ZombieSpawner
        {
            spawnPoints = zombiePoints,
            zombies = ZombieTemplates.All(null, null, () => new MultiplayerPhoton.Zombie()),
        });
        yield return 1f;
    }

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
