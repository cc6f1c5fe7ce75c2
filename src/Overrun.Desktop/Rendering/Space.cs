using System.Numerics;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed axes (Y up, Z forward, X right) meet the drawing
/// library's right-handed ones: Z is negated. Mirroring turns every triangle's winding over, so
/// uploaded indices are swapped to keep the outward faces in front.
/// </summary>
internal static class Space
{
    /// <summary>The mirror as a matrix in row-vector form: engine point × Mirror = library point.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToLibrary(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of the engine as the library takes it (mirrored, and transposed to its column layout).</summary>
    public static Matrix4x4 ToLibrary(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    /// <summary>Copies triangle indices with two corners of each triangle swapped, undoing the mirror's turn of the winding.</summary>
    public static void MirroredIndices(ReadOnlySpan<int> engineIndices, Span<ushort> libraryIndices)
    {
        for (int t = 0; t + 2 < engineIndices.Length; t += 3)
        {
            libraryIndices[t] = (ushort)engineIndices[t];
            libraryIndices[t + 1] = (ushort)engineIndices[t + 2];
            libraryIndices[t + 2] = (ushort)engineIndices[t + 1];
        }
    }
}
