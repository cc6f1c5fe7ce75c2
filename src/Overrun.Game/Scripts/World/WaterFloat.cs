using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.World;

/// <summary>Keeps an object from sinking below the water's height.</summary>
public class WaterFloat : Component
{
    public float WaterHeight = 15.5f;

    protected override void OnUpdate()
    {
        Vector3 p = Transform.Position;
        if (p.Y < WaterHeight) Transform.Position = new Vector3(p.X, WaterHeight, p.Z);
    }
}
