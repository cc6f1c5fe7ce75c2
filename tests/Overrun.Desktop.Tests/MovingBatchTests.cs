using System.Numerics;
using Overrun.Desktop.Rendering;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Tests;

/// <summary>Moving renderers put into the shared buffers: in world space, coloured per part, wound for the mirrored axes.</summary>
public sealed class MovingBatchTests
{
    private static readonly Color Red = new(1f, 0f, 0f), Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>A box in the first part and a smaller, tilted one in the second.</summary>
    private static Mesh TwoParts() => new MeshBuilder()
        .AddBox(Vector3.Zero, Vector3.One, Color.White)
        .NextSubMesh()
        .AddBox(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), Grey, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f))
        .Build("two parts");

    [Fact]
    public void PartsGoInWorldSpaceWithTheirColoursAndTurnedWinding()
    {
        var mesh = TwoParts();
        // Stretched along X, turned a quarter about Y and moved: normals must stay square to the faces.
        var world = Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 5);
        var batch = new MovingBatch();

        batch.Add(mesh, 0, world, Red, inView: true, casts: true);
        batch.Add(mesh, 1, world, Color.White, inView: true, casts: false);

        var page = batch.Page(0);
        Assert.Equal(mesh.VertexCount, page.VertexCount);
        Assert.Equal(mesh.Indices.Length, page.ViewIndexCount);
        Assert.Equal(mesh.SubMeshes[0].IndexCount, page.CasterIndexCount);
        for (int t = 0; t < page.ViewIndexCount; t += 3)
        {
            // The library's axes are mirrored: each triangle comes with two corners swapped.
            int a = page.ViewIndices[t], b = page.ViewIndices[t + 2], c = page.ViewIndices[t + 1];
            Vector3 pa = page.Positions[a], pb = page.Positions[b], pc = page.Positions[c];
            var faceNormal = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            Assert.True(Vector3.Dot(faceNormal, page.Normals[a]) > 0.999f, $"normal {page.Normals[a]} is not square to the face {faceNormal}");
        }
        var cornerOfFirst = Vector3.Transform(mesh.Positions[mesh.Indices[0]], world);
        Assert.Contains(cornerOfFirst, page.Positions.Take(page.VertexCount));
        uint red = 255u | 255u << 24, grey = 128u | 128u << 8 | 128u << 16 | 255u << 24;
        Assert.Equal(red, page.Colors[page.ViewIndices[0]]);
        Assert.Equal(grey, page.Colors[page.ViewIndices[mesh.SubMeshes[1].IndexStart]]);
    }

    [Fact]
    public void AFullBufferGoesOnInTheNextAndANewFrameStartsEmpty()
    {
        var mesh = TwoParts();
        var batch = new MovingBatch();
        int copies = MovingPage.MaxVertices / 24 + 1;

        for (int i = 0; i < copies; i++) batch.Add(mesh, 0, Matrix4x4.CreateTranslation(i, 0, 0), Color.White, inView: true, casts: false);

        Assert.Equal(2, batch.Pages);
        Assert.All(Enumerable.Range(0, 2), p => Assert.True(batch.Page(p).VertexCount <= MovingPage.MaxVertices));
        Assert.Equal(copies * 24, batch.Page(0).VertexCount + batch.Page(1).VertexCount);
        Assert.All(batch.Page(1).ViewIndices.Take(batch.Page(1).ViewIndexCount), i => Assert.True(i < batch.Page(1).VertexCount));
        batch.Clear();
        Assert.Equal(0, batch.Pages);
        Assert.Equal(0, batch.ViewVertices);
    }
}
