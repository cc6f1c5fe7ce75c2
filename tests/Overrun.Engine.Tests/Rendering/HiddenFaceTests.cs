using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.Tests.Rendering;

/// <summary>Triangles inside another solid of the same mesh are left out; nothing that can show is.</summary>
public sealed class HiddenFaceTests
{
    private static readonly Color Wall = new(0.8f, 0.7f, 0.6f), Frame = Color.White, Glass = new(0.1f, 0.1f, 0.2f);

    /// <summary>A wall with a window on its front (+Z) face: a pane against the wall, a frame and a cross bar whose ends run into the frame.</summary>
    private static MeshBuilder Window(MeshBuilder b) => b
        .AddBox(new Vector3(0, 2, 0), new Vector3(8, 4, 6), Wall)
        .AddBox(new Vector3(0, 2, 3.02f), new Vector3(1.0f, 1.2f, 0.04f), Glass)
        .AddBox(new Vector3(0, 2.63f, 3.06f), new Vector3(1.18f, 0.1f, 0.08f), Frame)
        .AddBox(new Vector3(-0.55f, 2, 3.06f), new Vector3(0.1f, 1.36f, 0.08f), Frame)
        .AddBox(new Vector3(0, 2.1f, 3.06f), new Vector3(1.0f, 0.06f, 0.08f), Frame);

    private static List<(Vector3 Center, Vector3 Normal, Color Color)> Triangles(Mesh mesh, int subMesh = 0)
    {
        var part = mesh.SubMeshes[subMesh];
        var list = new List<(Vector3, Vector3, Color)>();
        for (int k = part.IndexStart; k < part.IndexStart + part.IndexCount; k += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[k]], b = mesh.Positions[mesh.Indices[k + 1]], c = mesh.Positions[mesh.Indices[k + 2]];
            list.Add(((a + b + c) / 3f, Vector3.Normalize(Vector3.Cross(b - a, c - a)), mesh.Colors[mesh.Indices[k]]));
        }
        return list;
    }

    [Fact]
    public void FacesInsideAnotherSolidGoAndEveryOtherFaceStays()
    {
        var all = Triangles(Window(new MeshBuilder()).Build("all"));
        var kept = Triangles(Window(new MeshBuilder()).DropHiddenFaces().Build("kept"));

        var dropped = all.Where(t => !kept.Contains(t)).ToList();
        // The pane's back against the wall, the wall's bottom face is no solid's inside, so it stays;
        // the frame's and the bar's backs in the pane; the bar's end in the upright; the top board's end in it too.
        Assert.Contains(dropped, t => t.Color == Glass && t.Normal.Z < -0.99f);
        Assert.Contains(dropped, t => t.Color == Frame && t.Normal.Z < -0.99f && MathF.Abs(t.Center.Y - 2.1f) < 0.05f);
        Assert.Contains(dropped, t => t.Color == Frame && t.Normal.X < -0.99f && MathF.Abs(t.Center.Y - 2.1f) < 0.05f);
        Assert.All(dropped, t => Assert.True(InsideAnother(t), $"a face at {t.Center} facing {t.Normal} was dropped but can be seen"));
        Assert.Equal(all.Count, kept.Count + dropped.Count);
        // The pane's front, where the bar does not cover it, and the wall's front round the window stay.
        Assert.Contains(kept, t => t.Color == Glass && t.Normal.Z > 0.99f);
        Assert.Contains(kept, t => t.Color == Wall && t.Normal.Z > 0.99f);
    }

    /// <summary>Whether the triangle lies in one of the window's solids other than its own (by colour and place, for this fixture).</summary>
    private static bool InsideAnother((Vector3 Center, Vector3 Normal, Color Color) t)
    {
        var inward = t.Center + t.Normal * 0.001f;
        (Vector3 Center, Vector3 Size)[] solids =
        [
            (new(0, 2, 0), new(8, 4, 6)), (new(0, 2, 3.02f), new(1.0f, 1.2f, 0.04f)), (new(0, 2.63f, 3.06f), new(1.18f, 0.1f, 0.08f)),
            (new(-0.55f, 2, 3.06f), new(0.1f, 1.36f, 0.08f)), (new(0, 2.1f, 3.06f), new(1.0f, 0.06f, 0.08f)),
        ];
        return solids.Any(s => Vector3.Abs(inward - s.Center) is var d && d.X <= s.Size.X / 2 && d.Y <= s.Size.Y / 2 && d.Z <= s.Size.Z / 2);
    }

    [Fact]
    public void AFaceFlushWithAnotherSolidsFaceAndTurnedTheSameWayStays()
    {
        // A door panel whose front is in the plane of its frame's front: both show (the same picture as before).
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0, 1, 0), new Vector3(1.2f, 2, 0.2f), Frame)
            .AddBox(new Vector3(0, 1, 0.05f), new Vector3(1.0f, 1.8f, 0.1f), Wall)
            .DropHiddenFaces().Build("door");

        Assert.Contains(Triangles(mesh), t => t.Color == Wall && t.Normal.Z > 0.99f);
    }

    [Fact]
    public void OpenAndHollowSolidsHideNothingRoundThemAndPartsKeepTheirMaterials()
    {
        // A box with a smaller one inside, then in a second part an open plane over them and a hollow
        // turned solid (a cup) round them: neither of those two hides the outer box.
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), Frame)
            .AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), Glass)
            .NextSubMesh()
            .AddPlane(new Vector3(0, 1, 0), new Vector2(4, 4), Wall)
            .AddLathe(new Vector3(0, -1, 0), [new(2f, 0), new(2f, 3f), new(1.8f, 3f), new(1.8f, 0.2f), new(0f, 0.2f)], Wall);

        var mesh = b.DropHiddenFaces().Build("cup");

        var first = Triangles(mesh, 0);
        Assert.Equal(12, first.Count);
        Assert.All(first, t => Assert.Equal(Frame, t.Color));
        Assert.DoesNotContain(Triangles(mesh, 1), t => t.Color != Wall);
    }

    [Fact]
    public void AVersionWithoutItsDetailsKeepsTheShadeTheyCast()
    {
        // A bar across a pane: the pane darkens next to it; without the bar the pane stays as dark.
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0, 0), new Vector3(1, 1, 0.04f), Glass)
            .Details(true).AddBox(new Vector3(0, 0, 0.04f), new Vector3(0.06f, 1, 0.04f), Frame).Details(false)
            .BakeOcclusion(0.3f, 0.5f);

        var full = b.Build("full");
        var plain = b.BuildWithoutDetails("plain");

        Assert.Contains(Triangles(full), t => t.Color.R > 0.5f);
        Assert.Equal(Triangles(full).Where(t => t.Color.R < 0.5f).OrderBy(t => t.Center.X).ThenBy(t => t.Center.Y).ThenBy(t => t.Center.Z),
            Triangles(plain).OrderBy(t => t.Center.X).ThenBy(t => t.Center.Y).ThenBy(t => t.Center.Z));
    }
}
