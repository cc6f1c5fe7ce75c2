using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Levels;

/// <summary>Meshes of the town's props, built once per level build and shared by every copy.</summary>
public sealed class PropMeshes
{
    public Mesh Crate { get; } = new MeshBuilder()
        .AddBox(Vector3.Zero, new Vector3(1f, 1f, 1f), Palette.WoodLight)
        .AddBox(new Vector3(0, 0, 0.51f), new Vector3(0.9f, 0.12f, 0.02f), Palette.WoodDark)
        .AddBox(new Vector3(0, 0, -0.51f), new Vector3(0.9f, 0.12f, 0.02f), Palette.WoodDark)
        .AddBox(new Vector3(0.51f, 0, 0), new Vector3(0.02f, 0.12f, 0.9f), Palette.WoodDark)
        .AddBox(new Vector3(-0.51f, 0, 0), new Vector3(0.02f, 0.12f, 0.9f), Palette.WoodDark)
        .Build("crate");

    public Mesh Barrel { get; } = new MeshBuilder()
        .AddCylinder(Vector3.Zero, 0.4f, 1.1f, Palette.Rust, 14)
        .AddCylinder(new Vector3(0, 0.3f, 0), 0.415f, 0.06f, Palette.Metal, 14)
        .AddCylinder(new Vector3(0, -0.3f, 0), 0.415f, 0.06f, Palette.Metal, 14)
        .Build("barrel");

    public Mesh FencePost { get; } = MeshBuilder.Box(new Vector3(0.12f, 1.2f, 0.12f), Palette.WoodDark);

    public Mesh Trunk { get; } = new MeshBuilder().AddCylinder(Vector3.Zero, 0.22f, 3f, Palette.Bark, 8).Build("trunk");

    public Mesh Crown { get; } = new MeshBuilder()
        .AddSphere(Vector3.Zero, 1.6f, Palette.Leaves, 10)
        .AddSphere(new Vector3(0.7f, 0.6f, 0.3f), 1.1f, Palette.LeavesLight, 10)
        .AddSphere(new Vector3(-0.6f, 0.4f, -0.5f), 1.0f, Palette.Leaves, 10)
        .Build("crown");

    /// <summary>A fence rail of the given length along local X.</summary>
    public Mesh Rail(float length) => MeshBuilder.Box(new Vector3(length, 0.1f, 0.05f), Palette.WoodLight);

    /// <summary>A house: walls, a gabled roof, a door on the front (+Z) and windows. Origin at the ground centre.</summary>
    public static Mesh House(Vector3 size, Color wall, Color roof)
    {
        var b = new MeshBuilder();
        float w = size.X, h = size.Y, d = size.Z;
        b.AddBox(new Vector3(0, h / 2, 0), size, wall);
        // Gabled roof: two slabs meeting over the ridge along X.
        float rise = d * 0.35f;
        float slope = MathF.Atan2(rise, d / 2);
        float slabLength = MathF.Sqrt(rise * rise + d * d / 4) + 0.35f;
        b.AddBox(new Vector3(0, h + rise / 2, d / 4), new Vector3(w + 0.6f, 0.18f, slabLength), roof, Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope));
        b.AddBox(new Vector3(0, h + rise / 2, -d / 4), new Vector3(w + 0.6f, 0.18f, slabLength), roof, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        // Gable ends filled with wall colour.
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * (w / 2 - 0.05f), h + rise / 3, 0), new Vector3(0.1f, rise * 0.66f, d * 0.55f), wall);
        // Door and windows on the front, windows on the back and sides.
        b.AddBox(new Vector3(0, 1.05f, d / 2 + 0.02f), new Vector3(1.1f, 2.1f, 0.06f), Palette.Door);
        for (float x = -w / 2 + 1.3f; x <= w / 2 - 1.2f; x += 2.4f)
        {
            if (MathF.Abs(x) < 1.2f) continue;
            b.AddBox(new Vector3(x, h * 0.6f, d / 2 + 0.02f), new Vector3(1f, 1.1f, 0.06f), Palette.Window);
            b.AddBox(new Vector3(x, h * 0.6f, -d / 2 - 0.02f), new Vector3(1f, 1.1f, 0.06f), Palette.Window);
        }
        for (float z = -d / 2 + 1.5f; z <= d / 2 - 1.4f; z += 2.6f)
        {
            b.AddBox(new Vector3(w / 2 + 0.02f, h * 0.6f, z), new Vector3(0.06f, 1.1f, 1f), Palette.Window);
            b.AddBox(new Vector3(-w / 2 - 0.02f, h * 0.6f, z), new Vector3(0.06f, 1.1f, 1f), Palette.Window);
        }
        return b.Build("house");
    }
}
