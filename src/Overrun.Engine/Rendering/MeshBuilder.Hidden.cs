using System.Numerics;

namespace Overrun.Engine.Rendering;

/// <summary>Triangles that no view can reach, left out of the mesh.</summary>
public sealed partial class MeshBuilder
{
    /// <summary>How far a point may lie outside a solid's faces and still count as inside (metres).</summary>
    private const float HullSlack = 1e-4f;

    /// <summary>Solids already looked at for triangles they hide; more solids added after that are looked at again.</summary>
    private int hiddenCheckedSolids;

    /// <summary>
    /// Drops every triangle that lies inside another solid of this builder (the back of a window frame
    /// against its wall, a limb's end inside its joint, a trim board's end inside the next board): the
    /// solid's own faces hide it from every side. A triangle on a solid's face and turned outward is
    /// kept, as it would show. Call after the solids are added
    /// (before <see cref="BakeOcclusion"/>, which then has fewer vertices to shade). The hidden triangles
    /// can still be the nearest to the sun inside a thin solid, so a mesh drawn into shadows should keep them:
    /// use this for the near version of a model whose far version casts its shadow.
    /// </summary>
    public MeshBuilder DropHiddenFaces()
    {
        DropHiddenTriangles();
        return this;
    }

    private void DropHiddenTriangles()
    {
        if (hiddenCheckedSolids == occluders.Count) return;
        hiddenCheckedSolids = occluders.Count;
        var hulls = new Hull?[occluders.Count];
        var trianglesOf = new List<int>[occluders.Count];
        for (int t = 0; t < indices.Count / 3; t++)
        {
            int solid = solidOfVertex[indices[t * 3]];
            if (solid < 0) continue;
            (trianglesOf[solid] ??= new List<int>()).Add(t);
        }
        for (int s = 0; s < hulls.Length; s++)
            if (occluders[s].Casts && trianglesOf[s] is { } own) hulls[s] = Hull.Of(own, positions, indices);

        var hidden = new bool[indices.Count / 3];
        bool any = false;
        for (int t = 0; t < hidden.Length; t++)
        {
            Vector3 a = positions[indices[t * 3]], b = positions[indices[t * 3 + 1]], c = positions[indices[t * 3 + 2]];
            int own = solidOfVertex[indices[t * 3]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-14f) continue;
            // A point just in front of the triangle: inside the solid only when the triangle faces into it.
            var front = (a + b + c) / 3f + Vector3.Normalize(cross) * 1e-3f;
            for (int s = 0; s < hulls.Length; s++)
            {
                if (s == own || hulls[s] is not { } hull) continue;
                if (hull.Contains(a) && hull.Contains(b) && hull.Contains(c) && hull.Contains(front))
                {
                    hidden[t] = any = true;
                    break;
                }
            }
        }
        if (any) RemoveTriangles(hidden);
    }

    private readonly List<bool> detailSolids = new();
    private bool addingDetails;

    /// <summary>
    /// Solids added while on are details, which <see cref="BuildWithoutDetails"/> leaves out: a plainer
    /// version of the same model for the distance, with the shade the details cast kept.
    /// </summary>
    public MeshBuilder Details(bool on)
    {
        addingDetails = on;
        return this;
    }

    /// <summary>
    /// The mesh without the triangles of the solids added as <see cref="Details"/>; call after
    /// <see cref="Build"/> for the full version, as the builder loses them.
    /// </summary>
    public Mesh BuildWithoutDetails(string name)
    {
        var hidden = new bool[indices.Count / 3];
        for (int t = 0; t < hidden.Length; t++)
        {
            int solid = solidOfVertex[indices[t * 3]];
            hidden[t] = solid >= 0 && solid < detailSolids.Count && detailSolids[solid];
        }
        RemoveTriangles(hidden);
        return Build(name);
    }

    /// <summary>Removes the marked triangles, and the vertices only they used; sub-mesh starts move with them.</summary>
    private void RemoveTriangles(bool[] hidden)
    {
        var keptBefore = new int[hidden.Length + 1];
        for (int t = 0; t < hidden.Length; t++) keptBefore[t + 1] = keptBefore[t] + (hidden[t] ? 0 : 1);
        for (int i = 0; i < subMeshStarts.Count; i++) subMeshStarts[i] = keptBefore[subMeshStarts[i] / 3] * 3;

        var remap = new int[positions.Count];
        Array.Fill(remap, -1);
        var kept = new List<int>(indices.Count);
        for (int t = 0; t < hidden.Length; t++)
        {
            if (hidden[t]) continue;
            for (int k = 0; k < 3; k++) kept.Add(indices[t * 3 + k]);
        }
        int next = 0;
        foreach (int v in kept)
            if (remap[v] < 0) remap[v] = next++;
        var newPositions = new Vector3[next];
        var newNormals = new Vector3[next];
        var newColors = new Color[next];
        var newSolids = new int[next];
        for (int v = 0; v < remap.Length; v++)
        {
            if (remap[v] < 0) continue;
            newPositions[remap[v]] = positions[v];
            newNormals[remap[v]] = normals[v];
            newColors[remap[v]] = colors[v];
            newSolids[remap[v]] = solidOfVertex[v];
        }
        positions.Clear(); positions.AddRange(newPositions);
        normals.Clear(); normals.AddRange(newNormals);
        colors.Clear(); colors.AddRange(newColors);
        solidOfVertex.Clear(); solidOfVertex.AddRange(newSolids);
        indices.Clear();
        foreach (int v in kept) indices.Add(remap[v]);
    }

    /// <summary>
    /// A closed solid as the planes of its faces. A point behind every one of them lies inside the solid
    /// (in the part that sees all of its faces: the whole solid when it is convex, less of a hollow one).
    /// </summary>
    private sealed class Hull
    {
        private readonly Vector3[] normals;
        private readonly float[] offsets;
        private readonly Vector3 min, max;

        private Hull(Vector3[] normals, float[] offsets, Vector3 min, Vector3 max)
        {
            this.normals = normals;
            this.offsets = offsets;
            this.min = min;
            this.max = max;
        }

        public bool Contains(Vector3 p)
        {
            if (p.X < min.X - HullSlack || p.Y < min.Y - HullSlack || p.Z < min.Z - HullSlack
                || p.X > max.X + HullSlack || p.Y > max.Y + HullSlack || p.Z > max.Z + HullSlack) return false;
            for (int i = 0; i < normals.Length; i++)
                if (Vector3.Dot(normals[i], p) > offsets[i] + HullSlack) return false;
            return true;
        }

        /// <summary>The planes of a solid's faces (every solid the builder makes is closed), or null when they enclose nothing.</summary>
        public static Hull? Of(List<int> triangles, List<Vector3> positions, List<int> indices)
        {
            var planeNormals = new List<Vector3>();
            var planeOffsets = new List<float>();
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (int t in triangles)
            {
                Vector3 a = positions[indices[t * 3]], b = positions[indices[t * 3 + 1]], c = positions[indices[t * 3 + 2]];
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
                var cross = Vector3.Cross(b - a, c - a);
                if (cross.LengthSquared() < 1e-14f) continue; // the poles of a sphere
                var n = Vector3.Normalize(cross);
                planeNormals.Add(n);
                planeOffsets.Add(Vector3.Dot(n, a));
            }
            if (planeNormals.Count < 4) return null;
            return new Hull(planeNormals.ToArray(), planeOffsets.ToArray(), min, max);
        }
    }
}
