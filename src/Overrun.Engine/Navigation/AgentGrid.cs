using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// The agents of one frame filed in square cells on the ground plane, so that the agents near
/// one of them are found without looking at all the others. Filled anew every frame; allocates
/// nothing once its tables have grown to the crowd.
/// </summary>
internal sealed class AgentGrid
{
    private readonly Dictionary<long, int> firstInCell = new();
    private int[] next = new int[64];
    private float cellSize = 1f;

    /// <summary>Files every agent with a finite position in the cell under it.</summary>
    public void Fill(List<NavAgent> agents, float size)
    {
        cellSize = size;
        firstInCell.Clear();
        if (next.Length < agents.Count) next = new int[Math.Max(agents.Count, next.Length * 2)];
        // Filed last to first, so every cell's chain runs in list order.
        for (int i = agents.Count - 1; i >= 0; i--)
        {
            var p = agents[i].GroundPosition;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) { next[i] = -1; continue; }
            long key = Key(Cell(p.X), Cell(p.Z));
            next[i] = firstInCell.TryGetValue(key, out int first) ? first : -1;
            firstInCell[key] = i;
        }
    }

    /// <summary>Agents after <paramref name="self"/> in the list that lie in the cell around <paramref name="p"/> or one next to it, in list order.</summary>
    public void Neighbours(Vector3 p, int self, List<int> found)
    {
        found.Clear();
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
        int cx = Cell(p.X), cz = Cell(p.Z);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!firstInCell.TryGetValue(Key(cx + dx, cz + dz), out int i)) continue;
                for (; i >= 0; i = next[i])
                    if (i > self) found.Add(i);
            }
        found.Sort();
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / cellSize), int.MinValue / 2, int.MaxValue / 2);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
