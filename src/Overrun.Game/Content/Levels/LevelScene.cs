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
using Overrun.Game.Scripts.Survival;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Content.Levels;

/// <summary>
/// The single-player level "Level": the town, its light and fog, the walkable area, the player at
/// the south end of the main street, zombies rising at four places and supply about the town that
/// comes back after it is taken. The difficulty in the preferences sets how many zombies rise, how
/// tough they are and how soon the supply returns. Survival plays the same town with waves instead.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    /// <summary>The rifle's damage per hit in the town: a walker takes five, a brute thirteen.</summary>
    public const float RifleDamage = 20;

    /// <summary>The soldier starts looking a little down, so the crosshair sits on the chest of a zombie coming up the street.</summary>
    public const float StartPitch = 6f;

    /// <summary>
    /// Health for the town's zombies that takes a whole number of rifle hits and leaves none standing
    /// at exactly 0: the nearest count of hits to <paramref name="health"/>, less half a hit.
    /// </summary>
    public static float HealthInHits(float health) => MathF.Max(1, MathF.Round(health / RifleDamage)) * RifleDamage - RifleDamage / 2;

    public static SceneDefinition Definition => new(Name, scene => Build(scene, GameMode.Town));

    public static IEnumerable<float> Build(Scene scene, GameMode mode)
    {
        var difficulty = DifficultyTuning.Read(scene.Engine.Preferences);
        var tuning = DifficultyTuning.For(difficulty);
        AddLighting(scene);
        var town = new TownBuilder(scene, PlayerEffects.Sparks);
        town.Build();
        yield return 0.4f;

        AddNavigation(scene);

        // Continue hands over a saved run: the soldier stands where he was and only its zombies return.
        var continued = mode == GameMode.Town ? ContinueRun.Take(scene.Engine) : null;
        var saved = continued?.Player;
        var start = saved is null ? TownLayout.PlayerStart : new Vector3(saved.Position[0], saved.Position[1], saved.Position[2]);
        var player = PlayerBuilder.Build(scene, start, saved?.Yaw ?? TownLayout.PlayerStartYaw);
        player.Rifle.damage = RifleDamage;
        player.ApplySettings(new GameSettings(scene.Engine.Preferences));
        player.Aim.yAxis = StartPitch;
        if (saved is not null)
        {
            player.Aim.xAxis = saved.Yaw;
            player.Aim.yAxis = saved.Pitch;
            player.Movement.currentHealth = saved.Health;
        }
        Component[] playerInput = [player.Movement, player.Aim, player.Action, player.Rifle];
        var pause = PauseBuilder.Build(scene, player.ApplySettings, playerInput);
        scene.CreateObject("Music").AddComponent(new Overrun.Engine.Audio.MusicBed { Clip = SoundBank.TownBed, Level = 0.35f });
        var run = scene.CreateObject("LevelRun").AddComponent(new LevelRun
        {
            player = player.Movement,
            aim = player.Aim,
            rifle = player.Rifle,
            continued = continued,
            mode = mode,
            difficulty = difficulty,
        });
        pause.run = run;
        pause.hiddenWhilePaused = [player.Hud.Canvas.SceneObject];
        yield return 0.7f;

        var supply = TownLayout.HealthPickups.Select(p => Supply(scene, PickupTemplates.Health, p, tuning.SupplySeconds))
            .Concat(TownLayout.AmmoPickups.Select(p => Supply(scene, PickupTemplates.Ammo, p, tuning.SupplySeconds))).ToArray();
        var zombies = ZombieTemplates.All(PickupTemplates.Health, PickupTemplates.Ammo);
        if (mode == GameMode.Survival)
        {
            run.waves = scene.CreateObject("WaveSpawner").AddComponent(new WaveSpawner
            {
                spawnPoints = town.ZombieSpawnPoints.ToArray(),
                zombies = zombies,
                tuning = tuning,
                healthInHits = HealthInHits,
                player = player.Root.Transform,
                label = player.Hud.ZombiesLeft,
                supply = supply,
            });
        }
        else
        {
            run.counter = player.Hud.Canvas.SceneObject.AddComponent(new ZombieCounter { label = player.Hud.ZombiesLeft, zombiesToCome = continued is null });
            if (continued is null)
            {
                scene.CreateObject("ZombieSpawner").AddComponent(new ZombieSpawner
                {
                    spawnPoints = town.ZombieSpawnPoints.ToArray(),
                    zombies = zombies,
                    zombiesPerSpawnPoint = tuning.ZombiesPerSpawnPoint,
                    tune = z =>
                    {
                        tuning.Apply(z);
                        z.maxHealth = HealthInHits(z.maxHealth);
                    },
                });
            }
            else
            {
                foreach (var z in continued.Zombies) PlaceZombie(scene, zombies, z);
            }
        }
        LevelEndBuilder.Build(scene, run, pause, player.Hud.Canvas.SceneObject, playerInput);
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

    /// <summary>A place where a pickup lies from the start and lies again a while after it was taken or went.</summary>
    private static SupplyPoint Supply(Scene scene, Template template, Vector3 at, float respawnSeconds)
    {
        var obj = scene.CreateObject(template.Name + "Supply");
        obj.Transform.Position = at;
        return obj.AddComponent(new SupplyPoint { pickup = template, respawnSeconds = respawnSeconds });
    }
}
