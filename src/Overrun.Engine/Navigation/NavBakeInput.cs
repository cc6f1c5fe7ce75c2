using System.Numerics;

namespace Overrun.Engine.Navigation;

/// <summary>
/// What the walkable area is baked from: the level's static solids and the size of the agents
/// that walk on it. Distances in metres, angles in degrees.
/// </summary>
public sealed class NavBakeInput
{
    public List<NavShape> Shapes { get; } = new();

    /// <summary>Distance an agent's centre keeps from walls and obstacles.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Free height an agent needs above the ground.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Largest height difference an agent steps up or down between neighbouring cells.</summary>
    public float MaxStepHeight { get; set; } = 0.4f;

    /// <summary>Steepest surface still walkable.</summary>
    public float MaxSlopeDegrees { get; set; } = 45f;

    /// <summary>Side of one grid cell. Smaller cells find narrower gaps and cost more memory and search time.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Most cells the grid may have; beyond it the cell size is doubled until the area fits (the baked area tells the size used).</summary>
    public int MaxCells { get; set; } = 2048 * 2048;

    /// <summary>
    /// Horizontal area to bake (x and z of <see cref="BoundsMin"/>, <see cref="BoundsMax"/>); when
    /// not set, the area around all shapes. Its border counts as a drop: agents keep their radius from it.
    /// </summary>
    public Vector2? BoundsMin { get; set; }

    public Vector2? BoundsMax { get; set; }

    public NavBakeInput AddBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        Shapes.Add(NavShape.Box(center, halfExtents, rotation));
        return this;
    }

    public NavBakeInput AddBox(Vector3 center, Vector3 halfExtents) => AddBox(center, halfExtents, Quaternion.Identity);

    /// <summary>A flat walkable slab whose top lies at <paramref name="topHeight"/>, 0.5 m thick.</summary>
    public NavBakeInput AddGround(float minX, float minZ, float maxX, float maxZ, float topHeight)
    {
        if (maxX < minX) (minX, maxX) = (maxX, minX);
        if (maxZ < minZ) (minZ, maxZ) = (maxZ, minZ);
        var center = new Vector3((minX + maxX) * 0.5f, topHeight - 0.25f, (minZ + maxZ) * 0.5f);
        return AddBox(center, new Vector3((maxX - minX) * 0.5f, 0.25f, (maxZ - minZ) * 0.5f));
    }

    public NavBakeInput AddCylinder(float x, float z, float radius, float bottom, float top)
    {
        Shapes.Add(NavShape.Cylinder(x, z, radius, bottom, top));
        return this;
    }

    public NavBakeInput AddCapsule(Vector3 pointA, Vector3 pointB, float radius)
    {
        Shapes.Add(NavShape.Capsule(pointA, pointB, radius));
        return this;
    }

    public NavBakeInput AddSphere(Vector3 center, float radius)
    {
        Shapes.Add(NavShape.Sphere(center, radius));
        return this;
    }
}
