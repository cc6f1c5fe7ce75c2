using System.Numerics;
using Overrun.Desktop.Rendering;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Tests;

/// <summary>The mirror between the engine's left-handed axes and the drawing library's right-handed ones.</summary>
public sealed class SpaceTests
{
    [Fact]
    public void MirroredTrianglesStayCounterClockwiseSeenFromOutside()
    {
        // The library culls clockwise triangles; every outward face must survive the mirror.
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(1, 2, 3), new Vector3(1, 2, 0.5f), Color.White)
            .AddSphere(Vector3.Zero, 1f, Color.White, 8)
            .Build("probe");
        var indices = new ushort[mesh.Indices.Length];

        Space.MirroredIndices(mesh.Indices, indices);

        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = Space.ToLibrary(mesh.Positions[indices[t]]), b = Space.ToLibrary(mesh.Positions[indices[t + 1]]), c = Space.ToLibrary(mesh.Positions[indices[t + 2]]);
            Vector3 outward = Space.ToLibrary(mesh.Normals[indices[t]]);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue; // the sphere's poles have triangles without area
            Assert.True(Vector3.Dot(n, outward) > 0, $"triangle {t / 3} turned inwards");
        }
    }

    [Fact]
    public void WorldMatricesPlacePointsWhereTheMirroredEnginePutsThem()
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(10, 70, 5)) * Matrix4x4.CreateTranslation(3, -1, 8);
        var point = new Vector3(0.5f, 1f, -2f);

        // The library's matrices are column-major: transposing back gives the row-vector form.
        var library = Matrix4x4.Transpose(Space.ToLibrary(world));

        var expected = Space.ToLibrary(Vector3.Transform(point, world));
        var actual = Vector3.Transform(point, library);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
        // Right stays right and up stays up; only forward flips.
        Assert.Equal(new Vector3(1, 2, -3), Space.ToLibrary(new Vector3(1, 2, 3)));
    }
}
