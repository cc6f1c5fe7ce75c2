using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Content.Levels;

/// <summary>
/// Builds the town of the single-player level from <see cref="TownLayout"/>: ground and streets
/// with kerbs and pavements, houses, fences, trees, street furniture, parked cars, the breakable
/// crates and barrels, the pond, and round it all the land that hides the world's edge (a tree line,
/// hills, and roads running on past barriers into the fog) behind the invisible boundary walls.
/// </summary>
public sealed class TownBuilder
{
    private readonly PropMeshes meshes = PropMeshes.Instance;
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
            BuildBreakable("Crate", meshes.Crate, meshes.CrateFar, crate, new Vector3(0, 0.5f, 0), CrateHealth, new BoxCollider { Size = Vector3.One });
        foreach (var barrel in TownLayout.Barrels)
            BuildBreakable("Barrel", meshes.Barrel, meshes.BarrelFar, barrel, new Vector3(0, 0.55f, 0), BarrelHealth, new CapsuleCollider { Radius = 0.4f, Height = 1.1f });
        foreach (var lamp in TownLayout.StreetLamps)
        {
            Solid("StreetLamp", meshes.StreetLamp, lamp, new CapsuleCollider { Radius = 0.16f, Height = 4.6f, Center = new Vector3(0, 2.3f, 0) }, far: meshes.StreetLampFar);
            var glow = root.CreateChild("LampGlow");
            glow.Transform.Position = lamp.Position;
            glow.Transform.EulerAngles = new Vector3(0, lamp.Yaw, 0);
            glow.AddComponent(new MeshRenderer { Mesh = meshes.LampGlow, Lit = false, CastShadows = false, IsStatic = true });
        }
        foreach (var car in TownLayout.Cars)
        {
            var paint = CarPaint(car);
            Solid("Car", PropMeshes.Car(paint), new TownLayout.Prop(car.Position, car.Yaw),
                new BoxCollider { Center = new Vector3(0, 0.75f, 0), Size = new Vector3(1.8f, 1.5f, 4.2f) }, GameLayers.Default, PropMeshes.CarFar(paint));
        }
        foreach (var bench in TownLayout.Benches)
            Solid("Bench", meshes.Bench, bench, new BoxCollider { Center = new Vector3(0, 0.45f, -0.05f), Size = new Vector3(1.7f, 0.9f, 0.6f) }, far: meshes.BenchFar);
        foreach (var bin in TownLayout.Bins)
            Solid("Bin", meshes.Bin, new TownLayout.Prop(bin, 0), new CapsuleCollider { Radius = 0.32f, Height = 1f, Center = new Vector3(0, 0.5f, 0) });
        foreach (var bush in TownLayout.Bushes)
            Solid("Bush", meshes.Bush, new TownLayout.Prop(bush, bush.X * 37f), new SphereCollider { Radius = 0.7f, Center = new Vector3(0, 0.45f, 0) }, far: meshes.BushFar);
        foreach (var barrier in TownLayout.Barriers)
            Solid("Barrier", meshes.Barrier, barrier, new BoxCollider { Center = new Vector3(0, 0.5f, 0), Size = new Vector3(2.9f, 1f, 0.5f) });
        BuildPond();
        BuildBoundary();
        BuildOutskirts();
        for (int i = 0; i < TownLayout.ZombieSpawns.Length; i++)
        {
            var point = root.CreateChild("ZombieSpawn" + i);
            point.Transform.Position = TownLayout.ZombieSpawns[i];
            point.Transform.EulerAngles = new Vector3(0, i * 90, 0);
            ZombieSpawnPoints.Add(point);
        }
    }

    /// <summary>
    /// The town's slowest meshes, as jobs that each fill the shared mesh caches and may run side by
    /// side on other threads before the town is built: the props' set, every house and car in each of
    /// their versions. <see cref="Build"/> takes what is ready, waits for what is being built and
    /// builds the rest itself, so the town is the same whether or not they ran.
    /// </summary>
    public static IEnumerable<Action> MeshJobs()
    {
        yield return () => _ = PropMeshes.Instance;
        foreach (var house in TownLayout.Houses)
        {
            var (size, wall, roof) = HouseLook(house);
            yield return () => PropMeshes.House(size, wall, roof);
            yield return () => PropMeshes.HouseFar(size, wall, roof);
        }
        foreach (var paint in TownLayout.Cars.Select(CarPaint).Distinct())
        {
            yield return () => PropMeshes.Car(paint);
            yield return () => PropMeshes.CarFar(paint);
        }
    }

    private static (Vector3 Size, Color Wall, Color Roof) HouseLook(TownLayout.House house) =>
        (house.Size, Palette.Walls[house.Wall % Palette.Walls.Length], Palette.Roofs[house.Roof % Palette.Roofs.Length]);

    private static Color CarPaint(TownLayout.Car car) => Palette.CarPaints[car.Paint % Palette.CarPaints.Length];

    /// <summary>Metres from the camera beyond which a house's window crosses are under a few pixels and its plain version is drawn.</summary>
    private const float HouseFarDistance = 30f;

    /// <summary>Metres beyond which a window's bars are under a pixel and the house's distant version is drawn.</summary>
    private const float HouseDistantDistance = 60f;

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
        // Nothing lies under the ground for it to shade, and drawn into the shadow map it would fill every texel of it each frame.
        var grass = Static("Ground", ground.Build("ground"), Vector3.Zero, layer: GameLayers.Ground);
        grass.GetComponent<MeshRenderer>()!.CastShadows = false;
        grass.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(size, 1, size) });

        // The meadows beyond, in four slabs round the town's square so no two surfaces overlap.
        float land = TownLayout.LandHalfSize, inner = size / 2, width = land - inner;
        var meadow = new MeshBuilder()
            .AddBox(new Vector3(0, -0.5f, inner + width / 2), new Vector3(land * 2, 1, width), Palette.Grass * 0.96f)
            .AddBox(new Vector3(0, -0.5f, -inner - width / 2), new Vector3(land * 2, 1, width), Palette.Grass * 0.96f)
            .AddBox(new Vector3(inner + width / 2, -0.5f, 0), new Vector3(width, 1, inner * 2), Palette.Grass * 0.96f)
            .AddBox(new Vector3(-inner - width / 2, -0.5f, 0), new Vector3(width, 1, inner * 2), Palette.Grass * 0.96f);
        var outer = Static("Meadows", meadow.Build("meadows"), Vector3.Zero, layer: GameLayers.Ground);
        outer.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>
    /// The main and the cross street with a kerb and a jointed pavement on both sides; the roads
    /// run on past the town's edge into the land round it.
    /// </summary>
    private void BuildStreets()
    {
        float half = TownLayout.HalfSize, land = TownLayout.LandHalfSize;
        float w = TownLayout.StreetWidth, z0 = TownLayout.CrossStreetZ;
        const float kerb = 0.22f, pavement = 1.6f;
        // The asphalt runs on under the kerbs: their bevelled foot would otherwise show a line of grass.
        var b = new MeshBuilder()
            .AddPlane(new Vector3(0, 0.01f, 0), new Vector2(w + kerb * 2, land * 2), Palette.Asphalt)
            .AddPlane(new Vector3(0, 0.012f, z0), new Vector2(land * 2, w + kerb * 2), Palette.Asphalt);
        // Main street: pavements along both sides, broken where the cross street meets it.
        foreach (var (from, to) in new[] { (-half, z0 - w / 2), (z0 + w / 2, half) })
        {
            float length = to - from, mid = (from + to) / 2;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (w / 2 + kerb / 2);
                b.AddBeveledBox(new Vector3(x, 0.07f, mid), new Vector3(kerb, 0.14f, length), 0.03f, Palette.Kerb);
                b.AddBox(new Vector3(side * (w / 2 + kerb + pavement / 2), 0.06f, mid), new Vector3(pavement, 0.12f, length), Palette.Pavement);
                for (float z = from + 2f; z < to; z += 2f)
                    b.AddPlane(new Vector3(side * (w / 2 + kerb + pavement / 2), 0.122f, z), new Vector2(pavement, 0.05f), Palette.PavementJoint);
            }
        }
        // Cross street: pavements on both sides, east and west of the main street.
        foreach (var (from, to) in new[] { (-half, -w / 2 - kerb - pavement), (w / 2 + kerb + pavement, half) })
        {
            float length = to - from, mid = (from + to) / 2;
            for (int side = -1; side <= 1; side += 2)
            {
                float z = z0 + side * (w / 2 + kerb / 2);
                b.AddBeveledBox(new Vector3(mid, 0.07f, z), new Vector3(length, 0.14f, kerb), 0.03f, Palette.Kerb);
                b.AddBox(new Vector3(mid, 0.06f, z0 + side * (w / 2 + kerb + pavement / 2)), new Vector3(length, 0.12f, pavement), Palette.Pavement);
                for (float x = from + 2f; x < to; x += 2f)
                    b.AddPlane(new Vector3(x, 0.122f, z0 + side * (w / 2 + kerb + pavement / 2)), new Vector2(0.05f, pavement), Palette.PavementJoint);
            }
        }
        for (float z = -land + 2; z < land; z += 6)
            if (MathF.Abs(z - z0) > w / 2 + 1) b.AddPlane(new Vector3(0, 0.015f, z), new Vector2(0.2f, 2.5f), Palette.RoadLine);
        for (float x = -land + 2; x < land; x += 6)
            if (MathF.Abs(x) > w / 2 + 1) b.AddPlane(new Vector3(x, 0.017f, z0), new Vector2(2.5f, 0.2f), Palette.RoadLine);
        Static("Streets", b.BakeOcclusion(0.3f, 0.4f, groundHeight: 0f).Build("streets"), Vector3.Zero, layer: GameLayers.Ground);
    }

    private void BuildHouse(TownLayout.House house)
    {
        var (size, wall, roof) = HouseLook(house);
        var obj = Static("House", PropMeshes.House(size, wall, roof), house.Position, house.Yaw);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.FarMesh = PropMeshes.HouseFar(size, wall, roof);
        renderer.FarDistance = HouseFarDistance;
        renderer.DistantMesh = PropMeshes.HouseDistant(size, wall, roof);
        renderer.DistantDistance = HouseDistantDistance;
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, house.Size.Y / 2, 0), Size = house.Size });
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
        Static("Fence", b.BakeOcclusion(0.25f, 0.45f, groundHeight: 0f).Build("fence"), (run.From + run.To) / 2, yaw)
            .AddComponent(new BoxCollider { Center = new Vector3(0, 0.6f, 0), Size = new Vector3(length, 1.2f, 0.15f) });
    }

    private void BuildTree(Vector3 position)
    {
        var tree = Static("Tree", meshes.Trunk, position + new Vector3(0, 1.5f, 0), position.X * 23f);
        tree.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 3f });
        var crown = tree.CreateChild("Crown");
        crown.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        crown.AddComponent(new MeshRenderer { Mesh = meshes.Crown, FarMesh = meshes.CrownFar, FarDistance = HouseFarDistance, IsStatic = true });
    }

    /// <summary>
    /// A static prop that blocks the way (in the props' layer, which the camera looks past), drawn as
    /// <paramref name="far"/> beyond the houses' far distance when one is given.
    /// </summary>
    private void Solid(string name, Mesh mesh, TownLayout.Prop prop, Collider collider, int layer = GameLayers.Props, Mesh? far = null)
    {
        var obj = Static(name, mesh, prop.Position, prop.Yaw, layer);
        obj.AddComponent(collider);
        if (far is null) return;
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.FarMesh = far;
        renderer.FarDistance = HouseFarDistance;
    }

    /// <summary>
    /// The land round the town, past the boundary: a rail fence along the edge, a tree line of firs
    /// with gaps where the roads leave, and a ring of low hills that the fog turns into silhouettes.
    /// </summary>
    private void BuildOutskirts()
    {
        float edge = TownLayout.HalfSize + 1.5f, z0 = TownLayout.CrossStreetZ, gap = TownLayout.StreetWidth / 2 + 2.5f;
        // Built in pieces of at most FencePiece metres, so the parts out of view are left undrawn.
        int piece = 0;
        foreach (var (from, to) in EdgeRuns(edge, z0, gap))
        {
            Vector3 along = to - from;
            float length = along.Length();
            Vector3 dir = along / length;
            var turn = Rotations.LookRotation(new Vector3(dir.Z, 0, -dir.X), Vector3.UnitY);
            var railTurn = turn * Rotations.FromEuler(0, 90, 0);
            int pieces = (int)MathF.Ceiling(length / FencePiece), posts = (int)MathF.Floor(length / FencePostSpacing) + 1;
            float pieceLength = length / pieces;
            for (int k = 0; k < pieces; k++)
            {
                var fence = new MeshBuilder();
                for (int j = 0; j < posts; j++)
                    if (Math.Min(pieces - 1, (int)(j * FencePostSpacing / pieceLength)) == k)
                        fence.AddBox(from + dir * (j * FencePostSpacing) + new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), Palette.WoodDark, turn);
                var mid = from + dir * ((k + 0.5f) * pieceLength);
                fence.AddBox(mid + new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.1f, pieceLength), Palette.WoodLight, railTurn);
                fence.AddBox(mid + new Vector3(0, 0.9f, 0), new Vector3(0.05f, 0.1f, pieceLength), Palette.WoodLight, railTurn);
                Static("EdgeFence", fence.Build("edge-fence-" + piece++), Vector3.Zero);
            }
        }

        var random = new GameRandom(19);
        for (int i = 0; i < 170; i++)
        {
            // A point in the band 63–82 m out, on a random side, off the roads.
            float along = random.Range(-85f, 85f), across = random.Range(63f, 82f);
            int side = random.Range(0, 4);
            var p = side switch { 0 => new Vector3(along, 0, across), 1 => new Vector3(along, 0, -across), 2 => new Vector3(across, 0, along), _ => new Vector3(-across, 0, along) };
            if (MathF.Abs(p.X) < gap + 1 || MathF.Abs(p.Z - z0) < gap + 1) continue;
            var fir = Static("Fir", meshes.Fir, p, random.Range(0f, 360f));
            var firRenderer = fir.GetComponent<MeshRenderer>()!;
            firRenderer.FarMesh = meshes.FirFar;
            firRenderer.FarDistance = HouseFarDistance;
            float scale = random.Range(0.8f, 1.35f);
            fir.Transform.LocalScale = new Vector3(scale, scale * random.Range(0.9f, 1.2f), scale);
        }
        for (int i = 0; i < 16; i++)
        {
            float angle = i * MathF.Tau / 16 + random.Range(-0.12f, 0.12f), distance = random.Range(112f, 150f);
            var hill = Static("Hill", meshes.Hill, new Vector3(MathF.Sin(angle) * distance, 0, MathF.Cos(angle) * distance), angle * Rotations.Rad2Deg + 90);
            hill.Transform.LocalScale = new Vector3(random.Range(1f, 1.6f), random.Range(0.6f, 1.25f), random.Range(0.9f, 1.4f));
            hill.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>Metres of edge fence built as one piece, under an area's width so each piece joins one.</summary>
    private const float FencePiece = 12f;

    private const float FencePostSpacing = 2.5f;

    /// <summary>The four sides of the square at <paramref name="edge"/>, each broken where a road crosses it.</summary>

    private static IEnumerable<(Vector3 From, Vector3 To)> EdgeRuns(float edge, float roadZ, float gap)
    {
        foreach (float z in new[] { edge, -edge })
        {
            yield return (new Vector3(-edge, 0, z), new Vector3(-gap, 0, z));
            yield return (new Vector3(gap, 0, z), new Vector3(edge, 0, z));
        }
        foreach (float x in new[] { edge, -edge })
        {
            yield return (new Vector3(x, 0, -edge), new Vector3(x, 0, roadZ - gap));
            yield return (new Vector3(x, 0, roadZ + gap), new Vector3(x, 0, edge));
        }
    }

    private void BuildBreakable(string name, Mesh mesh, Mesh farMesh, TownLayout.Prop prop, Vector3 offset, float health, Collider collider)
    {
        var obj = root.CreateChild(name);
        obj.Layer = GameLayers.Props;
        obj.Transform.Position = prop.Position + offset;
        obj.Transform.EulerAngles = new Vector3(0, prop.Yaw, 0);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, FarMesh = farMesh });
        obj.AddComponent(collider);
        obj.AddComponent(new ObjectDamage { objectHealth = health, damageEffect = impactEffect });
    }

    private void BuildPond()
    {
        var rim = new MeshBuilder().AddCylinder(new Vector3(0, 0.05f, 0), TownLayout.PondRadius + 0.8f, 0.1f, Palette.Stone, 28);
        Static("PondRim", rim.Build("pond-rim"), TownLayout.PondCenter, layer: GameLayers.Ground);
        var stones = new MeshBuilder();
        var reeds = new GameRandom(23);
        for (int i = 0; i < 26; i++)
        {
            float a = i * MathF.Tau / 26 + reeds.Range(-0.05f, 0.05f), r = TownLayout.PondRadius + 0.45f;
            var at = new Vector3(MathF.Sin(a) * r, 0.12f, MathF.Cos(a) * r);
            stones.AddEllipsoid(at, new Vector3(reeds.Range(0.35f, 0.6f), reeds.Range(0.15f, 0.28f), reeds.Range(0.3f, 0.5f)), Palette.Stone * reeds.Range(0.85f, 1.1f), 6, Rotations.FromEuler(0, a * Rotations.Rad2Deg, 0), smooth: false);
            if (i % 3 == 0)
                for (int k = 0; k < 4; k++)
                    stones.AddBox(at * 0.93f + new Vector3(reeds.Range(-0.3f, 0.3f), 0.5f, reeds.Range(-0.3f, 0.3f)), new Vector3(0.04f, 1f, 0.04f), Palette.Reed, Rotations.FromEuler(reeds.Range(-10f, 10f), 0, reeds.Range(-10f, 10f)));
        }
        Static("PondStones", stones.BakeOcclusion(0.4f, 0.45f, groundHeight: 0f).Build("pond-stones"), TownLayout.PondCenter);
        var water = new MeshBuilder().AddCylinder(new Vector3(0, 0.11f, 0), TownLayout.PondRadius, 0.02f, Palette.Water, 28);
        Static("Water", water.Build("water"), TownLayout.PondCenter, layer: GameLayers.Water);
        foreach (var p in TownLayout.Floaters)
        {
            var floater = root.CreateChild("Floating crate");
            floater.Transform.Position = p + new Vector3(0, 0.2f, 0);
            floater.Transform.LocalScale = new Vector3(0.6f);
            floater.AddComponent(new MeshRenderer { Mesh = meshes.Crate, FarMesh = meshes.CrateFar });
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
