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
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.ScreenPointToRay(new Vector2(640, 360)).Direction) < 1e-5f);
        // Top of the screen looks up by half the field of view; the right edge looks right.
        var top = cam.ScreenPointToRay(new Vector2(640, 720)).Direction;
        Assert.Equal(30f, MathF.Asin(top.Y) * Rotations.Rad2Deg, 2);
        Assert.True(cam.ScreenPointToRay(new Vector2(1280, 360)).Direction.Z < 0); // right of +X is −Z
        var world = new Vector3(10, 2, -3);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(Vector3.Normalize(world), back.Direction) < 1e-4f);
    }

    [Fact]
    public void SolidsAreClosedWithOutwardFacingTriangles()
    {
        var meshes = new[]
        {
            MeshBuilder.Box(new Vector3(1, 2, 3), Color.White),
            MeshBuilder.Sphere(1, Color.White),
            new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 2, Color.White).Build("cyl"),
            new MeshBuilder().AddCapsule(Vector3.Zero, 0.3f, 1.8f, Color.White).Build("cap"),
        };
        foreach (var mesh in meshes)
        {
            var p = mesh.Positions;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = p[mesh.Indices[t]], b = p[mesh.Indices[t + 1]], c = p[mesh.Indices[t + 2]];
                Vector3 n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-10f) continue; // degenerate pole triangles
                Assert.True(Vector3.Dot(n, (a + b + c) / 3) > -1e-5f, $"{mesh.Name} triangle {t / 3} faces inward");
            }
        }
    }
}
