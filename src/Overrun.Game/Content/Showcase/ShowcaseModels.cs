/*
 * Holds the colours and ready-made meshes from which the street scene is put together, and works
 * out the boxes of a house on request. The static meshes are built once, when the class is
 * initialised, and then shared by the objects that show them. Where a mesh has its origin matters
 * to callers: props are centred on it, while limbs hang below it so that they turn at the joint.
 */
using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Showcase;

/// <summary>The shared meshes of the showcase: one mesh per kind of part, reused by every copy.</summary>
public static class ShowcaseModels
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so the colours must stay above
    /// the meshes that use them. A mesh moved up here would be built with a default colour.
    /// </summary>
    public static readonly Color Grass = Color.FromHex("#5E7D45");
    public static readonly Color Road = Color.FromHex("#55534F");
    public static readonly Color Plaster = Color.FromHex("#D8CBB0");
    public static readonly Color Brick = Color.FromHex("#A0553F");
    public static readonly Color Roof = Color.FromHex("#6B3A2E");
    public static readonly Color Wood = Color.FromHex("#9A6B3E");
    public static readonly Color Skin = Color.FromHex("#8FA57E");
    public static readonly Color Shirt = Color.FromHex("#4F5B66");
    public static readonly Color Trousers = Color.FromHex("#3B3A36");

    public static readonly Mesh Ground = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(240, 240), Grass).Build("ground");
    public static readonly Mesh Street = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(8, 0.04f, 200), Road).Build("street");
    /// <summary>
    /// Centred on its origin, so a crate on the ground is placed at height 0.5. The dark bands
    /// stick out 0.01 from the two z faces and the sides, which keeps them from flickering against
    /// the wood.
    /// </summary>
    public static readonly Mesh Crate = new MeshBuilder()
        .AddBox(Vector3.Zero, new Vector3(1, 1, 1), Wood)
        .AddBox(new Vector3(0, 0, 0.5f), new Vector3(1.02f, 0.12f, 0.02f), Color.FromHex("#6E4A2A"))
        .AddBox(new Vector3(0, 0, -0.5f), new Vector3(1.02f, 0.12f, 0.02f), Color.FromHex("#6E4A2A"))
        .Build("crate");
    public static readonly Mesh FencePost = MeshBuilder.Box(new Vector3(0.12f, 1.1f, 0.12f), Color.FromHex("#EDE6D6"));
    public static readonly Mesh FenceRail = MeshBuilder.Box(new Vector3(2f, 0.1f, 0.05f), Color.FromHex("#EDE6D6"));
    public static readonly Mesh TreeTrunk = new MeshBuilder().AddCylinder(Vector3.Zero, 0.18f, 2.4f, Color.FromHex("#6A4B33"), 8).Build("trunk");
    public static readonly Mesh TreeCrown = new MeshBuilder().AddSphere(Vector3.Zero, 1.5f, Color.FromHex("#3F6B35"), 10).Build("crown");

    // Body parts of the walkers (about 15 parts each, shared by all of them).
    public static readonly Mesh Head = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.26f, 0.28f, 0.26f), Skin).Build("head");
    public static readonly Mesh Torso = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.5f, 0.6f, 0.28f), Shirt).Build("torso");
    public static readonly Mesh Pelvis = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.44f, 0.2f, 0.26f), Trousers).Build("pelvis");
    /// <summary>
    /// The box hangs from just above the origin (y from -0.31 to 0.01), so rotating the part swings
    /// it from the shoulder. Forearm, thigh and shin are offset downwards for the same reason.
    /// </summary>
    public static readonly Mesh UpperArm = new MeshBuilder().AddBox(new Vector3(0, -0.15f, 0), new Vector3(0.13f, 0.32f, 0.13f), Shirt).Build("upperArm");
    public static readonly Mesh Forearm = new MeshBuilder().AddBox(new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.3f, 0.11f), Skin).Build("forearm");
    public static readonly Mesh Hand = MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.06f), Skin);
    public static readonly Mesh Thigh = new MeshBuilder().AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.17f, 0.42f, 0.17f), Trousers).Build("thigh");
    public static readonly Mesh Shin = new MeshBuilder().AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.14f, 0.4f, 0.14f), Trousers).Build("shin");
    public static readonly Mesh Foot = MeshBuilder.Box(new Vector3(0.14f, 0.08f, 0.26f), Color.FromHex("#2A2623"));

    /// <summary>A house as separate static boxes: walls with a door and windows, a stepped roof and a chimney.</summary>
    public static IEnumerable<(Mesh Mesh, Vector3 Position)> HouseParts(Vector3 size, Color wall)
    {
        // Positions count from the middle of the house at ground level. The parts are produced as
        // the caller loops, and each new loop builds new meshes, so keep the results rather than
        // enumerating twice.
        float w = size.X, d = size.Z, h = size.Y;
        var wallMesh = MeshBuilder.Box(new Vector3(w, h, d), wall);
        yield return (wallMesh, new Vector3(0, h / 2, 0));
        var frame = MeshBuilder.Box(new Vector3(0.9f, 0.9f, 0.08f), Color.FromHex("#3A4A5C"));
        // Takes the values -1 and 1 only, giving a window on either side of the middle, front and
        // back.
        for (int i = -1; i <= 1; i += 2)
        {
            // Frames are 0.08 thick and centred 0.03 outside the wall, so 0.01 is buried and 0.07
            // stands out.
            yield return (frame, new Vector3(i * w * 0.28f, h * 0.62f, -d / 2 - 0.03f));
            yield return (frame, new Vector3(i * w * 0.28f, h * 0.62f, d / 2 + 0.03f));
        }
        yield return (MeshBuilder.Box(new Vector3(1f, 2f, 0.08f), Color.FromHex("#5A3A22")), new Vector3(0, 1f, -d / 2 - 0.03f));
        var roof = Color.FromHex("#6B3A2E");
        for (int step = 0; step < 4; step++)
        {
            // Each slab is 1.1 smaller than the one below: a width of 8 gives 8.6, 7.5, 6.4 and
            // 5.3. The top slab is 2.7 less than the house, so width and depth must both exceed
            // 2.7.
            float shrink = step * 0.55f;
            yield return (MeshBuilder.Box(new Vector3(w + 0.6f - shrink * 2, 0.35f, d + 0.6f - shrink * 2), roof), new Vector3(0, h + 0.17f + step * 0.35f, 0));
        }
        // Spans h + 0.4 to h + 1.8. Its foot is hidden inside the roof, whose top is near h + 1.4.
        yield return (MeshBuilder.Box(new Vector3(0.5f, 1.4f, 0.5f), Brick), new Vector3(w * 0.3f, h + 1.1f, d * 0.2f));
    }
}
