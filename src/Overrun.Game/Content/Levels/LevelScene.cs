using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Menu;
using Overrun.Game.Content.Player;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.Save;

namespace Overrun.Game.Content.Levels;

/// <summary>
/// The single-player level "Level": the town, its light and fog, the walkable area, the player at
/// the south end of the main street, zombies rising at four places and pickups about the town.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    /// <summary>The rifle's damage per hit in the town: a walker takes five, a brute thirteen.</summary>
    public const float RifleDamage = 20;

    public static SceneDefinition Definition => new(Name, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        AddLighting(scene);
        var town = new TownBuilder(scene, PlayerEffects.Sparks);
        town.Build();
        yield return 0.4f;

        AddNavigation(scene);

        // Continue hands over a saved run: the soldier stands where he was and only its zombies return.
        var continued = ContinueRun.Take(scene.Engine);
        var saved = continued?.Player;
        var start = saved is null ? TownLayout.PlayerStart : new Vector3(saved.Position[0], saved.Position[1], saved.Position[2]);
        var player = PlayerBuilder.Build(scene, start, saved?.Yaw ?? TownLayout.PlayerStartYaw);
        player.Rifle.damage = RifleDamage;
        player.ApplySettings(new GameSettings(scene.Engine.Preferences));
        if (saved is not null)
        {
            player.Aim.xAxis = saved.Yaw;
            player.Aim.yAxis = saved.Pitch;
            player.Movement.currentHealth = saved.Health;
        }
        Component[] playerInput = [player.Movement, player.Aim, player.Action, player.Rifle];
        var pause = PauseBuilder.Build(scene, player.ApplySettings, playerInput);
        var counter = player.Hud.Canvas.SceneObject.AddComponent(new ZombieCounter { label = player.Hud.ZombiesLeft, zombiesToCome = continued is null });
        var run = scene.CreateObject("LevelRun").AddComponent(new LevelRun
        {
            player = player.Movement,
            aim = player.Aim,
            rifle = player.Rifle,
            counter = counter,
            continued = continued,
        });
        pause.run = run;
        pause.hiddenWhilePaused = [player.Hud.Canvas.SceneObject];
        LevelEndBuilder.Build(scene, run, pause, player.Hud.Canvas.SceneObject, playerInput);
        yield return 0.7f;

        var zombies = ZombieTemplates.All(PickupTemplates.Health, PickupTemplates.Ammo);
        if (continued is null)
        {
            scene.CreateObject("ZombieSpawner").AddComponent(new ZombieSpawner
            {
                spawnPoints = town.ZombieSpawnPoints.ToArray(),
                zombies = zombies,
            });
        }
        else
        {
            foreach (var z in continued.Zombies) PlaceZombie(scene, zombies, z);
        }
        foreach (var p in TownLayout.HealthPickups) Place(scene, PickupTemplates.Health, p);
        foreach (var p in TownLayout.AmmoPickups) Place(scene, PickupTemplates.Ammo, p);
        yield return 1f;
    }

    /// <summary>The walkable grid over the whole town, for the zombies (and the match's bots).</summary>
    internal static NavSurface AddNavigation(Scene scene)
    {
        var nav = scene.CreateObject("Navigation").AddComponent(new NavSurface
        {
            BoundsMin = new Vector2(-TownLayout.HalfSize, -TownLayout.HalfSize),
            BoundsMax = new Vector2(TownLayout.HalfSize, TownLayout.HalfSize),
            AgentRadius = 0.35f,
            CellSize = 0.3f,
        });
        nav.Layers = Engine.Core.LayerMask.Of(GameLayers.Default, GameLayers.Ground, GameLayers.Props);
        return nav;
    }

    private static void AddLighting(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent(new Light { Intensity = 1f, Color = new Color(1f, 0.93f, 0.8f) });
        scene.CreateObject("Lighting").AddComponent(new SceneLighting
        {
            Ambient = new Color(0.40f, 0.42f, 0.50f),
            FogColor = new Color(0.62f, 0.66f, 0.70f),
            SkyHorizon = new Color(0.68f, 0.70f, 0.72f),
            SkyTop = new Color(0.36f, 0.47f, 0.62f),
            FogStart = 25,
            FogEnd = 110,
        });
    }

    /// <summary>A saved zombie back in its place with its health; a kind the game no longer has is left out.</summary>
    private static void PlaceZombie(Scene scene, Template[] templates, SavedZombie saved)
    {
        var template = Array.Find(templates, t => t.Name == saved.Kind);
        if (template is null)
        {
            scene.Engine.Log.Error($"The saved run names a zombie \"{saved.Kind}\" the town does not have; it is left out.");
            return;
        }
        var (position, rotation) = LevelRun.PlaceOf(saved);
        var obj = scene.CreateObject(template.Name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        template.Build(obj);
        // A zombie takes its health at start from its maximum: the saved health is where it starts again.
        obj.GetComponent<Zombie>()!.maxHealth = saved.Health;
    }

    private static void Place(Scene scene, Template template, Vector3 at)
    {
        // Pickups placed in the level wait like dropped ones: built in the scene, they start with it.
        var obj = scene.CreateObject(template.Name);
        obj.Transform.Position = at;
        template.Build(obj);
    }
}
