using System.Numerics;

namespace Overrun.Desktop.Rendering;

/// <summary>The copies of one mesh this frame: those in view, and those that cast shadows, as matrices in the library's layout.</summary>
internal sealed class InstanceGroup
{
    public InstanceGroup(GroupKey key) => Key = key;

    public GroupKey Key { get; }
    public GpuMesh? Gpu;
    public Matrix4x4[] InView = new Matrix4x4[4];
    public int InViewCount;
    public Matrix4x4[] Casters = new Matrix4x4[4];
    public int CasterCount;

    public void Clear()
    {
        InViewCount = 0;
        CasterCount = 0;
    }

    public static void Add(ref Matrix4x4[] array, ref int count, in Matrix4x4 m)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = m;
    }
}
