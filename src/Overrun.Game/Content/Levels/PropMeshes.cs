using System.Collections.Concurrent;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Levels;

/// <summary>
/// Meshes of the town's props, each with ambient occlusion baked in (creases, the foot of walls,
/// under overhangs). They are built once and shared by every copy, in every scene that uses them.
/// </summary>
public sealed class PropMeshes
{
    /// <summary>
    /// The meshes built per kind (houses, cars): each built once even when several threads ask for it
    /// at the same time (a host may build them ahead on other threads), the others waiting for it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Houses = new();
    private static readonly Lazy<PropMeshes> Shared = new(() => new PropMeshes());

    /// <summary>The one set of prop meshes (they never change once built).</summary>
    public static PropMeshes Instance => Shared.Value;

    public Mesh Crate { get; } = BuildCrate(1f, "crate");

    /// <summary>The crate from afar and for shadows: the same boards as plain boxes.</summary>
    public Mesh CrateFar { get; } = BuildCrate(0f, "crate-far");

    public Mesh Barrel { get; } = BuildBarrel(14, "barrel");

    /// <summary>The barrel from afar and for shadows, with about half the sides round.</summary>
    public Mesh BarrelFar { get; } = BuildBarrel(8, "barrel-far");

    public Mesh Trunk { get; } = new MeshBuilder()
        .AddLathe(new Vector3(0, -1.5f, 0), [new(0.34f, 0), new(0.24f, 0.5f), new(0.2f, 2.2f), new(0.16f, 3.2f)], Palette.Bark, 7, smooth: false)
        .AddBeveledBox(new Vector3(0.35f, 1.1f, 0.1f), new Vector3(0.6f, 0.09f, 0.09f), 0.02f, Palette.Bark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f))
        .BakeOcclusion(0.5f, 0.4f, groundHeight: -1.5f)
        .Build("trunk");

    public Mesh Crown { get; } = BuildCrown(7, "crown");

    /// <summary>The crown with five-sided lumps, for afar and for shadows.</summary>
    public Mesh CrownFar { get; } = BuildCrown(5, "crown-far");

    /// <summary>A fir of the tree line round the town: three tiers on a short trunk, about 7 m tall. Origin on the ground.</summary>
    public Mesh Fir { get; } = BuildFir(7, "fir");

    /// <summary>The fir with five-sided tiers, for afar and for shadows.</summary>
    public Mesh FirFar { get; } = BuildFir(5, "fir-far");

    /// <summary>A low round bush of a few faceted lumps. Origin on the ground.</summary>
    public Mesh Bush { get; } = BuildBush(7, "bush");

    /// <summary>The bush with five-sided lumps, for afar and for shadows.</summary>
    public Mesh BushFar { get; } = BuildBush(5, "bush-far");

    public Mesh StreetLamp { get; } = BuildStreetLamp(8, bevel: 1f, "street-lamp");

    /// <summary>The street lamp from afar and for shadows: a five-sided post and plain boxes.</summary>
    public Mesh StreetLampFar { get; } = BuildStreetLamp(5, bevel: 0f, "street-lamp-far");

    /// <summary>The lit pane under a street lamp's head, drawn unlit so it glows at dusk.</summary>
    public Mesh LampGlow { get; } = new MeshBuilder().AddBox(new Vector3(0, 4.35f, 1.1f), new Vector3(0.26f, 0.03f, 0.4f), Palette.LampGlow).Build("lamp-glow");

    /// <summary>A park bench facing +Z: slatted seat and back on iron legs. Origin on the ground.</summary>
    public Mesh Bench { get; } = BuildBench(1f, "bench");

    /// <summary>The bench from afar and for shadows: its slats and legs as plain boxes.</summary>
    public Mesh BenchFar { get; } = BuildBench(0f, "bench-far");

    /// <summary>A street bin with a lid. Origin on the ground.</summary>
    public Mesh Bin { get; } = new MeshBuilder()
        .AddLathe(Vector3.Zero, [new(0.26f, 0), new(0.3f, 0.85f)], Palette.BinGreen, 12)
        .AddLathe(new Vector3(0, 0.85f, 0), [new(0.33f, 0), new(0.32f, 0.06f), new(0.16f, 0.14f), new(0f, 0.16f)], Palette.BinGreen * 0.8f, 12)
        .AddCylinder(new Vector3(0, 0.45f, 0), 0.305f, 0.05f, Palette.BinGreen * 0.7f, 12)
        .BakeOcclusion(0.4f, 0.5f, groundHeight: 0f)
        .Build("bin");

    /// <summary>A striped road barrier across a road's end (along X). Origin on the ground.</summary>
    public Mesh Barrier { get; } = BuildBarrier();

    /// <summary>A hill of the land round the town: a broad faceted mound. Origin at its foot's centre.</summary>
    public Mesh Hill { get; } = new MeshBuilder()
        .AddEllipsoid(new Vector3(0, -4f, 0), new Vector3(30f, 16f, 22f), Palette.Hill, 9, smooth: false)
        .AddEllipsoid(new Vector3(14f, -3f, 8f), new Vector3(18f, 11f, 14f), Palette.Hill * 1.07f, 8, smooth: false)
        .AddEllipsoid(new Vector3(-16f, -3f, -5f), new Vector3(16f, 9f, 13f), Palette.Hill * 0.94f, 8, smooth: false)
        .Build("hill");

    /// <summary>A fence rail of the given length along local X.</summary>
    public Mesh Rail(float length) => MeshBuilder.Box(new Vector3(length, 0.1f, 0.05f), Palette.WoodLight);

    /// <summary>A parked car facing +Z in one of a few paints, about 4.2 × 1.8 m. Origin on the ground.</summary>
    public static Mesh Car(Color paint) => Once("car " + paint.ToHex(), () => BuildCar(paint, far: false));

    /// <summary>The same car for afar and for shadows: plain boxes for bevelled ones, wheels of fewer sides, no door handles.</summary>
    public static Mesh CarFar(Color paint) => Once("car far " + paint.ToHex(), () => BuildCar(paint, far: true));

    /// <summary>
    /// A house facing +Z with its origin at the ground centre: a stone plinth, walls with corner
    /// trims, a gabled roof with overhangs, a ridge and a chimney, a framed door under a small porch
    /// roof with a step, and framed windows with sills and crosses on every side.
    /// </summary>
    public static Mesh House(Vector3 size, Color wall, Color roof) =>
        Once($"house {size} {wall.ToHex()} {roof.ToHex()}", () => BuildHouse(size, wall, roof));

    /// <summary>
    /// The same house for afar and for shadows: plain boxes for bevelled ones, and each window's frame
    /// one box behind the glass instead of four bars round it (half the vertices).
    /// </summary>
    public static Mesh HouseFar(Vector3 size, Color wall, Color roof) => FarHouses(size, wall, roof).Far;

    /// <summary>
    /// The same house for the distance, where a window's bars are under a pixel wide: each window its
    /// frame, its glass and its sill, the door without its knob, the porch roof without its brackets.
    /// </summary>
    public static Mesh HouseDistant(Vector3 size, Color wall, Color roof) => FarHouses(size, wall, roof).Distant;

    private static readonly ConcurrentDictionary<string, Lazy<(Mesh Far, Mesh Distant)>> FarAndDistantHouses = new();

    /// <summary>The far and the distant house from one builder and one bake: the distant one is the far one without its details.</summary>
    private static (Mesh Far, Mesh Distant) FarHouses(Vector3 size, Color wall, Color roof) =>
        FarAndDistantHouses.GetOrAdd($"{size} {wall.ToHex()} {roof.ToHex()}", _ => new(() =>
        {
            var builder = HouseSolids(size, wall, roof, far: true).BakeOcclusion(HouseShadeReach, HouseShadeStrength, groundHeight: 0f);
            var far = builder.Build("house");
            return (far, builder.BuildWithoutDetails("house"));
        })).Value;

    private static Mesh Once(string key, Func<Mesh> build) => Houses.GetOrAdd(key, _ => new Lazy<Mesh>(build)).Value;

    private static Mesh BuildCrown(int sides, string name) => new MeshBuilder()
        .AddEllipsoid(Vector3.Zero, new Vector3(1.7f, 1.45f, 1.7f), Palette.Leaves, sides, smooth: false)
        .AddEllipsoid(new Vector3(0.8f, 0.7f, 0.35f), new Vector3(1.15f, 1.0f, 1.15f), Palette.LeavesLight, sides, smooth: false)
        .AddEllipsoid(new Vector3(-0.7f, 0.5f, -0.6f), new Vector3(1.05f, 0.95f, 1.05f), Palette.Leaves * 1.08f, sides, smooth: false)
        .AddEllipsoid(new Vector3(-0.2f, 1.1f, 0.6f), new Vector3(0.9f, 0.8f, 0.9f), Palette.LeavesLight * 1.05f, sides, smooth: false)
        .BakeOcclusion(1.2f, 0.45f)
        .Build(name);

    private static Mesh BuildBush(int sides, string name) => new MeshBuilder()
        .AddEllipsoid(new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.6f, 0.75f), Palette.Leaves, sides, smooth: false)
        .AddEllipsoid(new Vector3(0.45f, 0.35f, 0.25f), new Vector3(0.55f, 0.45f, 0.5f), Palette.LeavesLight, sides - 1, smooth: false)
        .AddEllipsoid(new Vector3(-0.4f, 0.32f, -0.2f), new Vector3(0.5f, 0.42f, 0.5f), Palette.Leaves * 1.1f, sides - 1, smooth: false)
        .BakeOcclusion(0.6f, 0.55f, groundHeight: 0f)
        .Build(name);

    private static Mesh BuildFir(int sides, string name) => new MeshBuilder()
        .AddCylinder(new Vector3(0, 0.6f, 0), 0.22f, 1.2f, Palette.Bark, sides - 1)
        .AddCone(new Vector3(0, 1f, 0), 2.1f, 3.2f, Palette.Fir, sides)
        .AddCone(new Vector3(0, 2.6f, 0), 1.65f, 2.8f, Palette.Fir * 1.08f, sides)
        .AddCone(new Vector3(0, 4.1f, 0), 1.15f, 2.7f, Palette.Fir * 1.16f, sides)
        .BakeOcclusion(1f, 0.5f, groundHeight: 0f)
        .Build(name);

    /// <summary>A crate of boards; <paramref name="bevel"/> scales the cut edges (0: plain boxes).</summary>
    private static Mesh BuildCrate(float bevel, string name) => new MeshBuilder()
        .AddBeveledBox(Vector3.Zero, new Vector3(0.96f, 0.96f, 0.96f), 0.03f * bevel, Palette.WoodLight)
        .AddBeveledBox(new Vector3(0, 0.44f, 0), new Vector3(1f, 0.1f, 1f), 0.02f * bevel, Palette.WoodDark)
        .AddBeveledBox(new Vector3(0, -0.44f, 0), new Vector3(1f, 0.1f, 1f), 0.02f * bevel, Palette.WoodDark)
        .AddBeveledBox(new Vector3(0, 0, 0.49f), new Vector3(0.12f, 0.8f, 0.03f), 0.01f * bevel, Palette.WoodDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f))
        .AddBeveledBox(new Vector3(0, 0, -0.49f), new Vector3(0.12f, 0.8f, 0.03f), 0.01f * bevel, Palette.WoodDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.8f))
        .AddBeveledBox(new Vector3(0.49f, 0, 0), new Vector3(0.03f, 0.8f, 0.12f), 0.01f * bevel, Palette.WoodDark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f))
        .AddBeveledBox(new Vector3(-0.49f, 0, 0), new Vector3(0.03f, 0.8f, 0.12f), 0.01f * bevel, Palette.WoodDark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.8f))
        .BakeOcclusion(0.25f, 0.4f)
        .Build(name);

    private static Mesh BuildBarrel(int sides, string name) => new MeshBuilder()
        .AddLathe(new Vector3(0, -0.55f, 0), [new(0.36f, 0), new(0.4f, 0.2f), new(0.42f, 0.55f), new(0.4f, 0.9f), new(0.36f, 1.1f)], Palette.Rust, sides)
        .AddCylinder(new Vector3(0, 0.3f, 0), 0.43f, 0.06f, Palette.Metal, sides)
        .AddCylinder(new Vector3(0, -0.3f, 0), 0.425f, 0.06f, Palette.Metal, sides)
        .AddCylinder(new Vector3(0, 0.545f, 0), 0.33f, 0.02f, Palette.Rust * 0.8f, sides)
        .AddCylinder(new Vector3(0.18f, 0.56f, 0.1f), 0.04f, 0.03f, Palette.Metal, Math.Max(4, sides / 2 + 1))
        .BakeOcclusion(0.2f, 0.4f)
        .Build(name);

    private const float HouseShadeReach = 0.5f, HouseShadeStrength = 0.32f;

    // Only the near version loses the faces inside other pieces: the far one casts the shadows.
    private static Mesh BuildHouse(Vector3 size, Color wall, Color roof) =>
        HouseSolids(size, wall, roof, far: false).DropHiddenFaces().BakeOcclusion(HouseShadeReach, HouseShadeStrength, groundHeight: 0f).Build("house");

    private static MeshBuilder HouseSolids(Vector3 size, Color wall, Color roof, bool far)
    {
        var b = new MeshBuilder();
        float bevel = far ? 0f : 1f;
        float w = size.X, h = size.Y, d = size.Z;
        const float plinth = 0.45f;
        Color trim = Palette.Trim;
        b.AddBeveledBox(new Vector3(0, plinth / 2, 0), new Vector3(w + 0.12f, plinth, d + 0.12f), 0.03f * bevel, Palette.Stone);
        b.AddBox(new Vector3(0, (h + plinth) / 2, 0), new Vector3(w, h - plinth, d), wall);
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            b.AddBox(new Vector3(x * (w / 2 - 0.06f), (h + plinth) / 2, z * (d / 2 - 0.06f)), new Vector3(0.2f, h - plinth, 0.2f), trim);
        b.AddBox(new Vector3(0, h - 0.1f, 0), new Vector3(w + 0.08f, 0.2f, d + 0.08f), trim); // eaves board

        // Gabled roof over the depth, ridge along X, overhanging every side.
        float rise = d * 0.36f;
        float slope = MathF.Atan2(rise, d / 2);
        float slab = MathF.Sqrt(rise * rise + d * d / 4) + 0.55f;
        for (int side = -1; side <= 1; side += 2)
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * slope);
            var outward = Vector3.Transform(Vector3.UnitY, tilt);
            Vector3 mid = new(0, h + rise / 2, side * d / 4);
            b.AddBox(mid + outward * 0.09f, new Vector3(w + 0.8f, 0.16f, slab), roof, tilt);
        }
        b.AddBeveledBox(new Vector3(0, h + rise + 0.08f, 0), new Vector3(w + 0.84f, 0.14f, 0.26f), 0.04f * bevel, roof * 0.75f);
        // Gable ends: triangles in the wall's colour under the roof.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * w / 2;
            b.AddConvexPolygon([new(x, h, -d / 2), new(x, h, d / 2), new(x, h + rise, 0)], new Vector3(side, 0, 0), wall);
        }
        // Chimney through the back slope.
        float cx = w * 0.27f, cz = -d * 0.22f;
        float roofAt = h + rise * (1f - MathF.Abs(cz) / (d / 2));
        b.AddBeveledBox(new Vector3(cx, roofAt + 0.55f, cz), new Vector3(0.6f, 1.6f, 0.6f), 0.03f * bevel, Palette.Brick);
        b.AddBeveledBox(new Vector3(cx, roofAt + 1.4f, cz), new Vector3(0.72f, 0.12f, 0.72f), 0.03f * bevel, Palette.Stone);

        // The door with its frame, a step and a porch roof on brackets.
        float front = d / 2;
        b.AddBeveledBox(new Vector3(0, plinth + 1.05f, front + 0.04f), new Vector3(1.34f, 2.3f, 0.1f), 0.03f * bevel, trim);
        b.AddBox(new Vector3(0, plinth + 1.0f, front + 0.07f), new Vector3(1.0f, 2.0f, 0.06f), Palette.Door);
        b.Details(true).AddBox(new Vector3(0.33f, plinth + 1.0f, front + 0.11f), new Vector3(0.08f, 0.08f, 0.04f), Palette.Brass).Details(false);
        b.AddBeveledBox(new Vector3(0, plinth * 0.5f - 0.05f, front + 0.45f), new Vector3(1.8f, plinth - 0.1f, 0.8f), 0.03f * bevel, Palette.Stone * 1.05f);
        var porchTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.28f);
        b.AddBeveledBox(new Vector3(0, plinth + 2.55f, front + 0.55f), new Vector3(2.1f, 0.12f, 1.15f), 0.03f * bevel, roof, porchTilt);
        b.Details(true);
        for (int side = -1; side <= 1; side += 2)
            b.AddBeveledBox(new Vector3(side * 0.85f, plinth + 2.3f, front + 0.3f), new Vector3(0.1f, 0.1f, 0.55f), 0.02f * bevel, trim, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
        b.Details(false);

        // Windows on all four walls, clear of the door and the corners.
        float windowY = plinth + (h - plinth) * 0.55f;
        for (float x = -w / 2 + 1.4f; x <= w / 2 - 1.3f; x += 2.5f)
        {
            if (MathF.Abs(x) >= 1.4f) Window(b, far, new Vector3(x, windowY, front), Vector3.UnitZ);
            Window(b, far, new Vector3(x, windowY, -front), -Vector3.UnitZ);
        }
        for (float z = -d / 2 + 1.6f; z <= d / 2 - 1.5f; z += 2.7f)
        {
            Window(b, far, new Vector3(w / 2, windowY, z), Vector3.UnitX);
            Window(b, far, new Vector3(-w / 2, windowY, z), -Vector3.UnitX);
        }
        return b;
    }

    /// <summary>A framed window with a cross, a sill and the glass set back, on a wall facing <paramref name="outward"/>; afar its cross bars are details.</summary>
    private static void Window(MeshBuilder b, bool far, Vector3 at, Vector3 outward)
    {
        var turn = Rotations.LookRotation(outward, Vector3.UnitY);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        if (far)
        {
            b.AddBox(P(0, 0, 0.03f), new Vector3(1.18f, 1.36f, 0.06f), Palette.Trim, turn);
            b.AddBox(P(0, 0, 0.07f), new Vector3(1.0f, 1.16f, 0.02f), Palette.Window, turn);
            b.Details(true);
            b.AddBox(P(0, 0, 0.09f), new Vector3(0.06f, 1.16f, 0.04f), Palette.Trim, turn);
            b.AddBox(P(0, 0.1f, 0.09f), new Vector3(1.0f, 0.06f, 0.04f), Palette.Trim, turn);
            b.Details(false);
            b.AddBox(P(0, -0.72f, 0.1f), new Vector3(1.3f, 0.08f, 0.2f), Palette.Stone, turn);
            return;
        }
        b.AddBox(P(0, 0, 0.02f), new Vector3(1.0f, 1.2f, 0.04f), Palette.Window, turn);
        foreach (var (x, y, sx, sy) in new[] { (0f, 0.63f, 1.18f, 0.1f), (0f, -0.63f, 1.18f, 0.1f), (-0.55f, 0f, 0.1f, 1.36f), (0.55f, 0f, 0.1f, 1.36f), (0f, 0f, 0.06f, 1.2f), (0f, 0.1f, 1.0f, 0.06f) })
            b.AddBox(P(x, y, 0.06f), new Vector3(sx, sy, 0.08f), Palette.Trim, turn);
        b.AddBeveledBox(P(0, -0.72f, 0.1f), new Vector3(1.3f, 0.08f, 0.2f), 0.02f, Palette.Stone, turn);
    }

    private static Mesh BuildStreetLamp(int sides, float bevel, string name) => new MeshBuilder()
        .AddCylinder(new Vector3(0, 0.2f, 0), 0.16f, 0.4f, Palette.LampPost * 0.85f, sides)
        .AddLathe(new Vector3(0, 0.4f, 0), [new(0.09f, 0), new(0.07f, 1f), new(0.06f, 4.1f)], Palette.LampPost, sides)
        .AddBeveledBox(new Vector3(0, 4.48f, 0.55f), new Vector3(0.07f, 0.07f, 1.15f), 0.015f * bevel, Palette.LampPost)
        .AddBeveledBox(new Vector3(0, 4.42f, 1.1f), new Vector3(0.34f, 0.12f, 0.5f), 0.03f * bevel, Palette.LampPost * 0.9f)
        .BakeOcclusion(0.4f, 0.5f, groundHeight: 0f)
        .Build(name);

    /// <summary>A park bench; <paramref name="bevel"/> scales the cut edges (0: plain boxes).</summary>
    private static Mesh BuildBench(float bevel, string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++) b.AddBeveledBox(new Vector3(0, 0.45f, -0.12f + i * 0.14f), new Vector3(1.7f, 0.05f, 0.12f), 0.015f * bevel, Palette.WoodLight);
        for (int i = 0; i < 2; i++)
            b.AddBeveledBox(new Vector3(0, 0.65f + i * 0.17f, -0.27f), new Vector3(1.7f, 0.12f, 0.04f), 0.012f * bevel, Palette.WoodLight, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBeveledBox(new Vector3(side * 0.7f, 0.22f, 0.02f), new Vector3(0.06f, 0.44f, 0.5f), 0.015f * bevel, Palette.Iron);
            b.AddBeveledBox(new Vector3(side * 0.7f, 0.65f, -0.27f), new Vector3(0.06f, 0.45f, 0.06f), 0.015f * bevel, Palette.Iron);
        }
        return b.BakeOcclusion(0.35f, 0.5f, groundHeight: 0f).Build(name);
    }

    private static Mesh BuildBarrier()
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2) b.AddBeveledBox(new Vector3(side * 1.4f, 0.5f, 0), new Vector3(0.12f, 1f, 0.5f), 0.02f, Palette.Iron);
        for (int i = 0; i < 6; i++)
            b.AddBox(new Vector3(-1.25f + i * 0.5f, 0.82f, 0), new Vector3(0.5f, 0.26f, 0.08f), i % 2 == 0 ? Palette.BarrierRed : Palette.Trim);
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(2.8f, 0.12f, 0.06f), Palette.Trim * 0.9f);
        return b.BakeOcclusion(0.3f, 0.45f, groundHeight: 0f).Build("barrier");
    }

    private static Mesh BuildCar(Color paint, bool far)
    {
        var b = new MeshBuilder();
        float bevel = far ? 0f : 1f;
        int wheelSides = far ? 8 : 12, hubSides = far ? 6 : 8;
        b.AddBeveledBox(new Vector3(0, 0.62f, 0), new Vector3(1.76f, 0.62f, 4.1f), 0.12f * bevel, paint);                       // body
        b.AddBeveledBox(new Vector3(0, 1.18f, -0.25f), new Vector3(1.5f, 0.56f, 2.1f), 0.14f * bevel, paint * 0.96f);          // cabin
        b.AddBeveledBox(new Vector3(0, 1.2f, 0.79f), new Vector3(1.36f, 0.42f, 0.1f), 0.03f * bevel, Palette.Glass, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f)); // windscreen
        b.AddBeveledBox(new Vector3(0, 1.2f, -1.29f), new Vector3(1.36f, 0.4f, 0.1f), 0.03f * bevel, Palette.Glass, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 0.755f, 1.2f, -0.25f), new Vector3(0.02f, 0.36f, 1.7f), Palette.Glass);         // side windows
            if (!far) b.AddBox(new Vector3(side * 0.89f, 0.68f, 0.1f), new Vector3(0.02f, 0.04f, 0.16f), Palette.Iron); // door handle
            b.AddBox(new Vector3(side * 0.62f, 0.72f, 2.05f), new Vector3(0.3f, 0.14f, 0.03f), Palette.LampGlow);       // headlights
            b.AddBox(new Vector3(side * 0.62f, 0.74f, -2.05f), new Vector3(0.3f, 0.12f, 0.03f), Palette.BarrierRed);    // tail lights
            foreach (float z in new[] { 1.3f, -1.3f })
            {
                b.AddCylinder(new Vector3(side * 0.78f, 0.34f, z), 0.34f, 0.24f, Palette.Tyre, wheelSides, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                b.AddCylinder(new Vector3(side * 0.9f, 0.34f, z), 0.17f, 0.02f, Palette.Metal, hubSides, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            }
        }
        b.AddBeveledBox(new Vector3(0, 0.42f, 2.08f), new Vector3(1.8f, 0.18f, 0.12f), 0.04f * bevel, Palette.Iron);             // bumpers
        b.AddBeveledBox(new Vector3(0, 0.42f, -2.08f), new Vector3(1.8f, 0.18f, 0.12f), 0.04f * bevel, Palette.Iron);
        if (!far) b.DropHiddenFaces();
        return b.BakeOcclusion(0.6f, 0.55f, groundHeight: 0f).Build(far ? "car-far" : "car");
    }
}
