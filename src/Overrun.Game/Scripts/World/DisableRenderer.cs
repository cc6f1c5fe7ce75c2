using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Scripts.World;

/// <summary>Hides its own object's rendering at start (invisible blocking volumes); colliders and children stay.</summary>
public class DisableRenderer : Component
{
    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }
}
