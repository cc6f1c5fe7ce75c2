/*
 * Checks camera rays, the geometry and baked shading that MeshBuilder produces, and the colours a
 * MeshRenderer gives its sub-meshes. The camera test converts screen points to directions and back
 * on a 1280 by 720 screen. The mesh tests build shapes in memory and inspect their vertices,
 * indices and colours directly, so nothing has to be drawn. The last test follows a material from
 * one renderer to another that borrows it.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.Tests.Rendering;

public class CameraAndMeshTests
{
    [Fact]
    public void ScreenPointRaysGoThroughTheMatchingPartOfTheView()
    {
        var host = new HeadlessHost();
        host.Engine.Platform.ScreenWidth = 1280;
        host.Engine.Platform.ScreenHeight = 720;
        var cam = host.Engine.Scenes.Active.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns the forward direction from +Z to +X, and the middle of the screen must look
        // exactly along it.
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.ScreenPointToRay(new Vector2(640, 360)).Direction) < 1e-5f);
        // Top of the screen looks up by half the field of view; the right edge looks right.
        var top = cam.ScreenPointToRay(new Vector2(640, 720)).Direction;
        // Screen y grows upward here: 720 is the top. For a unit direction, y is the sine of the
        // elevation, and 30 degrees is half of a 60 degree view.
        Assert.Equal(30f, MathF.Asin(top.Y) * Rotations.Rad2Deg, 2);
        Assert.True(cam.ScreenPointToRay(new Vector2(1280, 360)).Direction.Z < 0); // right of +X is −Z
        var world = new Vector3(10, 2, -3);
        var screen = cam.WorldToScreenPoint(world);
        // Going to the screen and back loses depth, so only the direction is compared. The camera
        // stands at the origin, which makes the normalised point itself the expected direction.
        var back = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(Vector3.Normalize(world), back.Direction) < 1e-4f);
    }

    [Fact]
    public void SolidsAreClosedWithOutwardFacingTriangles()
    {
        // The check below measures outward from the origin, so a shape added here has to surround
        // the origin and bulge away from it. That is why several are shifted down by half a unit.
        var meshes = new[]
        {
            MeshBuilder.Box(new Vector3(1, 2, 3), Color.White),
            MeshBuilder.Sphere(1, Color.White),
            new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 2, Color.White).Build("cyl"),
            new MeshBuilder().AddCapsule(Vector3.Zero, 0.3f, 1.8f, Color.White).Build("cap"),
            new MeshBuilder().AddBeveledBox(Vector3.Zero, new Vector3(1, 0.5f, 2), 0.1f, Color.White, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f)).Build("bevelled"),
            new MeshBuilder().AddLimb(new Vector3(0, 0.4f, 0), 0.12f, 0.08f, 0.8f, Color.White, bulge: 0.2f).Build("limb"),
            new MeshBuilder().AddEllipsoid(Vector3.Zero, new Vector3(0.5f, 1f, 0.3f), Color.White).Build("ellipsoid"),
            new MeshBuilder().AddEllipsoid(Vector3.Zero, new Vector3(2f, 1f, 1.5f), Color.White, 7, smooth: false).Build("faceted"),
            new MeshBuilder().AddLathe(new Vector3(0, -0.5f, 0), [new(0.5f, 0), new(0.6f, 0.5f), new(0.3f, 1f)], Color.White, 9, scale: new Vector2(1, 0.6f)).Build("lathe"),
            new MeshBuilder().AddCone(new Vector3(0, -0.5f, 0), 1f, 1.5f, Color.White).Build("cone"),
        };
        foreach (var mesh in meshes)
        {
            var p = mesh.Positions;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = p[mesh.Indices[t]], b = p[mesh.Indices[t + 1]], c = p[mesh.Indices[t + 2]];
                Vector3 n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-10f) continue; // degenerate pole triangles
                // The cross product gives the side the winding faces. Its dot product with the
                // triangle's centre is negative when that side looks back at the origin; the small
                // tolerance absorbs rounding.
                Assert.True(Vector3.Dot(n, (a + b + c) / 3) > -1e-5f, $"{mesh.Name} triangle {t / 3} faces inward");
            }
        }
    }

    [Fact]
    public void BakedOcclusionDarkensCreasesAndTheFootOfWallsButLeavesOpenFacesAlone()
    {
        var grey = new Color(0.8f, 0.8f, 0.8f);
        // A wall standing on the ground with a low block against its foot.
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0, 1.5f, 0), new Vector3(4, 3, 0.4f), grey)
            .AddBox(new Vector3(0, 0.25f, 0.45f), new Vector3(1, 0.5f, 0.5f), grey)
            .BakeOcclusion(1f, 0.6f, groundHeight: 0f)
            .Build("wall");
        // Average red of the chosen vertices relative to the unbaked grey, so 1 means untouched.
        // Average throws on an empty selection, so a condition that matches no vertex fails the
        // test.
        float Shade(Func<Vector3, Vector3, bool> where) =>
            Enumerable.Range(0, mesh.VertexCount).Where(i => where(mesh.Positions[i], mesh.Normals[i])).Average(i => mesh.Colors[i].R) / grey.R;
        float top = Shade((p, n) => n.Y > 0.9f && p.Y > 2.9f);
        float footOpenSide = Shade((p, n) => n.Z < -0.9f && p.Y < 0.01f);
        // The block's top: its edge against the wall lies in the crease, its front edge is open.
        float crease = Shade((p, n) => n.Y > 0.9f && p.Y is > 0.49f and < 0.51f && p.Z < 0.21f);
        // The block spans z 0.2 to 0.7 and its top is at y = 0.5. These limits therefore pick the
        // vertices on its front edge, and those above the ones on the edge touching the wall.
        float openEdge = Shade((p, n) => n.Y > 0.9f && p.Y is > 0.49f and < 0.51f && p.Z > 0.69f);
        Assert.Equal(1f, top, 3);
        Assert.InRange(footOpenSide, 0.55f, 0.9f);
        Assert.True(crease < openEdge - 0.1f, $"the block's top against the wall ({crease:0.00}) is darker than at its front ({openEdge:0.00})");
        // Baking must darken the colour only and leave the opacity at 1.
        Assert.All(mesh.Colors, c => Assert.Equal(1f, c.A));

        // Nothing near, no ground: nothing changes.
        var lone = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, grey).BakeOcclusion().Build("lone");
        Assert.All(lone.Colors, c => Assert.Equal(grey, c));
    }

    [Fact]
    public void SubMeshesSplitTheTrianglesAndEachTakesItsMaterialThroughTheRendererOrItsSource()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).NextSubMesh().AddBox(Vector3.UnitX, Vector3.One, Color.White).Build("two");
        // A box has 12 triangles, so 36 indices; the second range begins where the first one ends.
        Assert.Equal([new SubMesh(0, 36), new SubMesh(36, 36)], mesh.SubMeshes);
        var empty = new MeshBuilder().NextSubMesh().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("first-empty");
        // A sub-mesh without triangles keeps its slot, so material index 1 still belongs to the
        // box.
        Assert.Equal([new SubMesh(0, 0), new SubMesh(0, 36)], empty.SubMeshes);
        // The two boxes have 72 indices, and a single range of 30 leaves the rest in no sub-mesh.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices, [new SubMesh(0, 30)]));

        var home = new Material("Uniform", Color.Blue);
        var body = new MeshRenderer { Mesh = mesh, Materials = [home] };
        var sleeve = new MeshRenderer { Mesh = mesh, MaterialSource = body, Tint = new Color(0.5f, 0.5f, 0.5f) };
        Assert.Equal(Color.Blue, body.SubMeshTint(0));
        Assert.Equal(Color.White, body.SubMeshTint(1)); // no material: its own colours
        // The borrowed blue is multiplied by the sleeve's own tint: 1 * 0.5 = 0.5.
        Assert.Equal(new Color(0, 0, 0.5f), sleeve.SubMeshTint(0));
        // Only the body's list is replaced. The sleeve must follow, which shows that it looks up
        // its source when asked.
        body.Materials = [new Material("Away", Color.Red)];
        Assert.Equal(new Color(0.5f, 0, 0), sleeve.SubMeshTint(0));
    }
}
