using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

/// <summary>A component that counts its enable, disable and destroy steps, allocating nothing.</summary>
internal sealed class CountingProbe : Component
{
    public int Enables, Disables, Destroys;

    protected internal override void OnEnable() => Enables++;
    protected internal override void OnDisable() => Disables++;
    protected internal override void OnDestroy() => Destroys++;
}
