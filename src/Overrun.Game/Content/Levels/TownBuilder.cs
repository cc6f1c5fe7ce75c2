using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Content.Levels;

/// <summary>Builds the town of the single-player level from <see cref="TownLayout"/>.</summary>
public sealed class TownBuilder
{
    private readonly PropMeshes meshes = new();
    private readonly SceneObject root;
    private readonly Template? impactEffect;

    public TownBuilder(Scene scene, Template? impactEffect)
    {
        this.impactEffect = impactEffect;
        root = scene.CreateObject("Town");
    }

    /// <summary>Rifle hits a crate and a barrel take to break (with the rifle's damage of 20).</summary>
    public const float CrateHealth = 40, BarrelHealth = 60;

    public List<SceneObject> ZombieSpawnPoints { get; } = new();

    public void Build()
    {
        BuildGround();
        BuildStreets();
        foreach (var house in TownLayout.Houses) BuildHouse(house);
        foreach (var fence in TownLayout.Fences) BuildFence(fence);
        foreach (var tree in TownLayout.Trees) BuildTree(tree);
        foreach (var crate in TownLayout.Crates)
            BuildBreakable("Crate", meshes.Crate, crate, new Vector3(0, 0.5f, 0), CrateHealth, new BoxCollider { Size = Vector3.One });
        foreach (var barrel in TownLayout.Barrels)
            BuildBreakable("Barrel", meshes.Barrel, barrel, new Vector3(0, 0.55f, 0), BarrelHealth, new CapsuleCollider { Radius = 0.4f, Height = 1.1f });
        BuildPond();
        BuildBoundary();
        for (int i = 0; i < TownLayout.ZombieSpawns.Length; i++)
        {
            var point = root.CreateChild("ZombieSpawn" + i);
            point.Transform.Position = TownLayout.ZombieSpawns[i];
            point.Transform.EulerAngles = new Vector3(0, i * 90, 0);
            ZombieSpawnPoints.Add(point);
        }
    }

    private SceneObject Static(string name, Mesh mesh, Vector3 position, float yaw = 0, int layer = GameLayers.Default)
    {
        var obj = root.CreateChild(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, IsStatic = true });
        return obj;
    }

    private void BuildGround()
    {
        float size = TownLayout.HalfSize * 2 + 20;
        var ground = new MeshBuilder().AddBox(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), Palette.Grass);
        // A few darker patches so the grass does not read as one flat sheet.
        var patchRandom = new GameRandom(7);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(patchRandom.Range(-55f, 55f), 0.005f, patchRandom.Range(-55f, 55f));
            if (MathF.Abs(p.X) < TownLayout.StreetWidth || MathF.Abs(p.Z - TownLayout.CrossStreetZ) < TownLayout.StreetWidth) continue;
            ground.AddPlane(p, new Vector2(patchRandom.Range(2f, 6f), patchRandom.Range(2f, 6f)), Palette.GrassDark);
        }
        Static("Ground", ground.Build("ground"), Vector3.Zero, layer: GameLayers.Ground)
            .AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(size, 1, size) });
    }

    private void BuildStreets()
    {
        float length = TownLayout.HalfSize * 2;
        float w = TownLayout.StreetWidth;
        var b = new MeshBuilder()
            .AddPlane(new Vector3(0, 0.01f, 0), new Vector2(w, length), Palette.Asphalt)
            .AddPlane(new Vector3(0, 0.012f, TownLayout.CrossStreetZ), new Vector2(length, w), Palette.Asphalt)
            .AddBox(new Vector3(-w / 2 - 0.75f, 0.06f, 0), new Vector3(1.5f, 0.12f, length), Palette.Sidewalk)
            .AddBox(new Vector3(w / 2 + 0.75f, 0.06f, 0), new Vector3(1.5f, 0.12f, length), Palette.Sidewalk);
        for (float z = -TownLayout.HalfSize + 2; z < TownLayout.HalfSize; z += 6)
            if (MathF.Abs(z - TownLayout.CrossStreetZ) > w / 2 + 1) b.AddPlane(new Vector3(0, 0.015f, z), new Vector2(0.2f, 2.5f), Palette.RoadLine);
        Static("Streets", b.Build("streets"), Vector3.Zero, layer: GameLayers.Ground);
    }

    private void BuildHouse(TownLayout.House house)
    {
        var mesh = PropMeshes.House(house.Size, Palette.Walls[house.Wall % Palette.Walls.Length], Palette.Roofs[house.Roof % Palette.Roofs.Length]);
        Static("House", mesh, house.Position, house.Yaw)
            .AddComponent(new BoxCollider { Center = new Vector3(0, house.Size.Y / 2, 0), Size = house.Size });
    }

    private void BuildFence(TownLayout.FenceRun run)
    {
        Vector3 along = run.To - run.From;
        float length = along.Length();
        float yaw = MathF.Atan2(along.X, along.Z) * Rotations.Rad2Deg - 90;
        var b = new MeshBuilder();
        int posts = Math.Max(2, (int)(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
            b.AddBox(new Vector3(length * i / (posts - 1) - length / 2, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), Palette.WoodDark);
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(length, 0.1f, 0.05f), Palette.WoodLight);
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(length, 0.1f, 0.05f), Palette.WoodLight);
        Static("Fence", b.Build("fence"), (run.From + run.To) / 2, yaw)
            .AddComponent(new BoxCollider { Center = new Vector3(0, 0.6f, 0), Size = new Vector3(length, 1.2f, 0.15f) });
    }

    private void BuildTree(Vector3 position)
    {
        var tree = Static("Tree", meshes.Trunk, position + new Vector3(0, 1.5f, 0));
        tree.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 3f });
        var crown = tree.CreateChild("Crown");
        crown.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        crown.AddComponent(new MeshRenderer { Mesh = meshes.Crown, IsStatic = true });
    }

    private void BuildBreakable(string name, Mesh mesh, TownLayout.Prop prop, Vector3 offset, float health, Collider collider)
    {
        var obj = root.CreateChild(name);
        obj.Layer = GameLayers.Props;
        obj.Transform.Position = prop.Position + offset;
        obj.Transform.EulerAngles = new Vector3(0, prop.Yaw, 0);
        obj.AddComponent(new MeshRenderer { Mesh = mesh });
        obj.AddComponent(collider);
        obj.AddComponent(new ObjectDamage { objectHealth = health, damageEffect = impactEffect });
    }

    private void BuildPond()
    {
        var rim = new MeshBuilder().AddCylinder(new Vector3(0, 0.05f, 0), TownLayout.PondRadius + 0.8f, 0.1f, Palette.Stone, 28);
        Static("PondRim", rim.Build("pond-rim"), TownLayout.PondCenter, layer: GameLayers.Ground);
        var water = new MeshBuilder().AddCylinder(new Vector3(0, 0.11f, 0), TownLayout.PondRadius, 0.02f, Palette.Water, 28);
        Static("Water", water.Build("water"), TownLayout.PondCenter, layer: GameLayers.Water);
        foreach (var p in TownLayout.Floaters)
        {
            var floater = root.CreateChild("Floating crate");
            floater.Transform.Position = p + new Vector3(0, 0.2f, 0);
            floater.Transform.LocalScale = new Vector3(0.6f);
            floater.AddComponent(new MeshRenderer { Mesh = meshes.Crate });
            floater.AddComponent(new WaterFloat { WaterHeight = TownLayout.WaterHeight + 0.2f });
        }
    }

    /// <summary>Invisible walls around the playable square.</summary>
    private void BuildBoundary()
    {
        float h = TownLayout.HalfSize;
        var wall = MeshBuilder.Box(new Vector3(1, 4, h * 2), Color.White);
        foreach (var (pos, yaw) in new[] { (new Vector3(-h, 2, 0), 0f), (new Vector3(h, 2, 0), 0f), (new Vector3(0, 2, -h), 90f), (new Vector3(0, 2, h), 90f) })
        {
            var obj = Static("Boundary", wall, pos, yaw);
            obj.AddComponent(new BoxCollider { Size = new Vector3(1, 4, h * 2) });
            obj.AddComponent<DisableRenderer>();
        }
    }
}
