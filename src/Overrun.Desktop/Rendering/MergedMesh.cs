using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>The vertices and triangles of static renderers merged into one mesh, before it is uploaded.</summary>
internal sealed record MergedMesh(Vector3[] Positions, Vector3[] Normals, Color[] Colors, int[] Indices);
