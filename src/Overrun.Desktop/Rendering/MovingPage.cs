using System.Numerics;
using Raylib_cs;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// One vertex buffer of <see cref="MovingBatch"/>, filled anew each frame: up to the library's 16-bit
/// index limit of world-space vertices, the camera's triangles first and the shadow casters' after them.
/// Its GPU buffers are made at the first upload.
/// </summary>
internal sealed unsafe class MovingPage : IDisposable
{
    public const int MaxVertices = 65535;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    // The attribute slots the library binds its shaders' vertexPosition, vertexNormal and vertexColor to.
    private const uint PositionSlot = 0, NormalSlot = 2, ColorSlot = 3;

    public readonly Vector3[] Positions = new Vector3[MaxVertices];
    public readonly Vector3[] Normals = new Vector3[MaxVertices];
    public readonly uint[] Colors = new uint[MaxVertices];
    public ushort[] ViewIndices = new ushort[1 << 14];
    public ushort[] CasterIndices = new ushort[1 << 14];
    public int VertexCount, ViewIndexCount, CasterIndexCount;

    private uint vao, positionBuffer, normalBuffer, colorBuffer, indexBuffer;
    private int indexCapacity;

    public void Clear() => VertexCount = ViewIndexCount = CasterIndexCount = 0;

    /// <summary>Sends this frame's vertices and indices to the GPU.</summary>
    public void Upload()
    {
        if (VertexCount == 0) return;
        if (vao == 0)
        {
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            positionBuffer = Attribute(PositionSlot, 3, GlFloat, false, sizeof(Vector3));
            normalBuffer = Attribute(NormalSlot, 3, GlFloat, false, sizeof(Vector3));
            colorBuffer = Attribute(ColorSlot, 4, GlUnsignedByte, true, sizeof(uint));
            Rlgl.DisableVertexArray();
        }
        fixed (Vector3* p = Positions) Rlgl.UpdateVertexBuffer(positionBuffer, p, VertexCount * sizeof(Vector3), 0);
        fixed (Vector3* n = Normals) Rlgl.UpdateVertexBuffer(normalBuffer, n, VertexCount * sizeof(Vector3), 0);
        fixed (uint* c = Colors) Rlgl.UpdateVertexBuffer(colorBuffer, c, VertexCount * sizeof(uint), 0);
        int indices = ViewIndexCount + CasterIndexCount;
        Rlgl.EnableVertexArray(vao);
        if (indices > indexCapacity)
        {
            if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
            indexCapacity = Math.Max(indices, indexCapacity * 2);
            indexBuffer = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        }
        fixed (ushort* v = ViewIndices) Rlgl.UpdateVertexBufferElements(indexBuffer, v, ViewIndexCount * sizeof(ushort), 0);
        fixed (ushort* s = CasterIndices) Rlgl.UpdateVertexBufferElements(indexBuffer, s, CasterIndexCount * sizeof(ushort), ViewIndexCount * sizeof(ushort));
        Rlgl.DisableVertexArray();
    }

    /// <summary>Binds the page for <see cref="Rlgl.DrawVertexArrayElements"/>: the camera's indices from 0, the casters' from <see cref="ViewIndexCount"/>.</summary>
    public void Bind() => Rlgl.EnableVertexArray(vao);

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(vao);
    }

    private static uint Attribute(uint slot, int components, int type, bool normalized, int stride)
    {
        uint buffer = Rlgl.LoadVertexBuffer(null, MaxVertices * stride, true);
        Rlgl.SetVertexAttribute(slot, components, type, normalized, stride, 0);
        Rlgl.EnableVertexAttribute(slot);
        return buffer;
    }
}
