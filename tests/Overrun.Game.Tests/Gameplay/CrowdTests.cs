/*
 * Puts zombies near a soldier on open navigable ground and checks how they gather round him, which
 * of them a shot calls, and whether a ray through the crosshair strikes them. Town builds the
 * world and Rise adds a zombie to it; Bone and Apart serve the measuring. The tests then set the
 * zombies' fields by hand and step time. Speeds and radii are set right after Rise, before the
 * next step, so that a zombie meant to stand has no frame in which to walk off.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Game.Content;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Player;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>Zombies as a crowd: their places round the soldier, the shots they hear, and where the crosshair meets them.</summary>
public class CrowdTests
{
    /// <summary>
    /// The extra objects are added while the scene is being built, before the first step, so props
    /// are in place when the surface first runs. It covers 80 by 80 m and takes in only the Ground
    /// and Props layers, so an obstacle has to be on one of these.
    /// </summary>
    private static GameplayFixture Town(Action<Scene>? addToScene = null)
    {
        var f = GameplayFixture.Create(scene =>
        {
            scene.CreateObject("NavSurface").AddComponent(new NavSurface { BoundsMin = new Vector2(-40, -40), BoundsMax = new Vector2(40, 40), Layers = LayerMask.Of(GameLayers.Ground, GameLayers.Props) });
            addToScene?.Invoke(scene);
        });
        f.Step();
        return f;
    }

    private static Zombie Rise(GameplayFixture f, ZombieKind kind, Vector3 at) =>
        f.Engine.Instantiate(ZombieTemplates.Make(kind, null, null), at, Quaternion.Identity).GetComponent<Zombie>()!;

    /// <summary>
    /// Searches depth first, starting with the transform itself, and gives null if nothing below it
    /// has the name. The first match wins.
    /// </summary>
    private static Transform? Bone(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children) if (Bone(c, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Measures along the ground and leaves height out: (1, 5, 2) and (4, 0, 6) are 5 apart, from 3
    /// in X and 4 in Z.
    /// </summary>
    private static float Apart(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void AGroupThatReachesTheSoldierStandsRoundHimNoneInAnotherInHimOrInAProp()
    {
        // With its 0.8 m sides the crate spans X 0.9 to 1.7 and Z -0.2 to 0.6, close beside the
        // soldier, so it takes up some of the room the group would stand in.
        var crate = new Vector3(1.3f, 0.5f, 0.2f);
        var f = Town(scene =>
        {
            var box = scene.CreateObject("Crate");
            box.Layer = GameLayers.Props;
            box.Transform.Position = crate;
            box.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1, 0.8f) });
        });
        // Five walkers and a brute come up the street together, as a spawn point's group does.
        var zombies = Enumerable.Range(0, 6).Select(i => Rise(f, i == 5 ? ZombieKind.Brute : ZombieKind.Walker, new Vector3(-1.5f + i * 0.6f, 0, 9))).ToList();
        for (int i = 0; i < 8 * 60; i++)
        {
            f.Player.Movement.FullHealth(); // he stands his ground however hard they strike
            f.Step();
        }

        var soldier = f.Player.Root.Transform.Position;
        // Lists each zombie's place, its agent's destination and an A if the soldier is within its
        // reach, so a failed check shows the whole crowd and not just one zombie.
        string where = string.Join(" ", zombies.Select(z => $"({z.Transform.Position.X:0.00},{z.Transform.Position.Z:0.00})->({z.zombieAgent.Destination.X:0.00},{z.zombieAgent.Destination.Z:0.00}){(z.playerInAttackingRadius ? "A" : "")}"));
        Assert.True(zombies.Count(z => z.playerInAttackingRadius) >= 4, where);
        for (int i = 0; i < zombies.Count; i++)
        {
            var zi = zombies[i];
            Assert.True(Apart(zi.Transform.Position, soldier) >= PlayerBuilder.CapsuleRadius + zi.zombieAgent.Radius, $"zombie {i} stands in the soldier: {where}");
            // Distance from the zombie's centre to the crate's footprint, where 0.4 is half a side
            // and anything within the side counts as 0. At X 2.0 the first term is 0.7 - 0.4 =
            // 0.3; with 0 in Z the square is 0.09, which passes the limit of 0.04.
            float dx = MathF.Max(0, MathF.Abs(zi.Transform.Position.X - crate.X) - 0.4f), dz = MathF.Max(0, MathF.Abs(zi.Transform.Position.Z - crate.Z) - 0.4f);
            Assert.True(dx * dx + dz * dz >= 0.2f * 0.2f, $"zombie {i} stands in the crate: {where}");
            // Starting at i + 1 checks each pair once. A slight overlap of 15% is allowed: two
            // agents with a radius of 0.4 m would have to stay 0.68 m apart.
            for (int j = i + 1; j < zombies.Count; j++)
                Assert.True(Apart(zi.Transform.Position, zombies[j].Transform.Position) >= 0.85f * (zi.zombieAgent.Radius + zombies[j].zombieAgent.Radius), $"zombies {i} and {j} stand in one another: {where}");
        }
    }

    /// <summary>
    /// The far case is tied to HearingRadius and stays outside it if the constant changes. The near
    /// case is a plain 25 m, so it needs the radius to stay above that.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(ZombieTemplates.HearingRadius + 10, false)]
    public void AShotBringsTheZombiesThatHearItAndLeavesTheOthers(float distance, bool comes)
    {
        var f = Town();
        var zombie = Rise(f, ZombieKind.Walker, new Vector3(0, 0, distance));
        zombie.zombieSpeed = 0; // it stands where it rose unless something calls it
        f.Player.Aim.yAxis = -40; // into the sky
        f.Host.StepSeconds(1);
        // Shows that the zombie has not noticed the soldier after a second of quiet, so if the
        // flag is set later, the shot set it.
        Assert.False(zombie.playerInVisionRadius);
        f.Press(Key.F);
        f.Step(3);
        f.Release(Key.F);
        f.Host.StepSeconds(10);
        Assert.Equal(comes, zombie.playerInVisionRadius);
    }

    [Theory]
    [InlineData(ZombieKind.Walker, 3f)]
    [InlineData(ZombieKind.Walker, 12f)]
    [InlineData(ZombieKind.Brute, 3f)]
    [InlineData(ZombieKind.Runner, 3f)]
    [InlineData(ZombieKind.Runner, 12f)]
    public void ACrosshairOnAZombiesHeadOrChestHitsIt(ZombieKind kind, float distance)
    {
        var f = Town();
        f.Engine.Platform.ScreenWidth = 1280;
        f.Engine.Platform.ScreenHeight = 720;
        // The zombie stands at the camera's sideways shoulder offset, which puts it in line with
        // the view and not with the soldier's body.
        var zombie = Rise(f, kind, new Vector3(PlayerCameras.ShoulderOffset.X, 0, distance));
        zombie.visionRadius = zombie.attackingRadius = 0.1f; // it stands and faces the soldier
        zombie.zombieSpeed = 0;
        zombie.Transform.LookAt(Vector3.Zero);
        f.Host.StepSeconds(0.5f);
        var cam = f.Player.Cameras.Main;
        var physics = f.Engine.Module<PhysicsWorld>();
        var head = Bone(zombie.Transform, HumanoidBones.HeadName)!;
        var chest = Bone(zombie.Transform, HumanoidBones.ChestName)!;
        // Both points are offset along the bone's own up axis, so they follow whatever pose the
        // animation has given the body.
        foreach (var (part, point) in new[] { ("head", head.Position + head.Up * 0.1f), ("chest", chest.Position + chest.Up * 0.15f) })
        {
            // Goes from the world to a pixel and back to a ray, as a player's aim would. The first
            // thing hit must be the zombie itself, so anything standing in between fails the test
            // as well.
            var pixel = cam.WorldToScreenPoint(point);
            var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
            Assert.True(physics.Raycast(ray, out var hit, 100, LayerMask.DefaultRaycastLayers) && hit.SceneObject == zombie.SceneObject, $"a crosshair on the {part} misses it");
        }
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(6f)]
    [InlineData(15f)]
    public void AtTheTownsStartingPitchTheCrosshairMeetsAZombieComingUpTheStreet(float distance)
    {
        var f = Town();
        f.Engine.Platform.ScreenWidth = 1280;
        f.Engine.Platform.ScreenHeight = 720;
        f.Player.Aim.yAxis = LevelScene.StartPitch;
        var zombie = Rise(f, ZombieKind.Runner, new Vector3(PlayerCameras.ShoulderOffset.X, 0, distance));
        zombie.visionRadius = zombie.attackingRadius = 0.1f;
        zombie.zombieSpeed = 0;
        f.Host.StepSeconds(0.5f);
        // The middle of the 1280 by 720 screen set above. The camera is not turned towards the
        // zombie here, so the starting pitch alone decides whether the ray meets it at each
        // distance.
        var ray = f.Player.Cameras.Main.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(f.Engine.Module<PhysicsWorld>().Raycast(ray, out var hit, 100, LayerMask.DefaultRaycastLayers) && hit.SceneObject == zombie.SceneObject,
            "the crosshair passes over its head");
    }
}
