/*
 * Writes presses and releases to one list as text such as "down 200,200", in order of arrival, so
 * a test can compare the whole sequence.
 */
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Engine.Tests.UI;

/// <summary>Records the pointer events its element receives.</summary>
internal sealed class PointerProbe : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnPointerDown(PointerEvent pointer) => Events.Add($"down {pointer.Position.X},{pointer.Position.Y}");

    protected internal override void OnPointerUp(PointerEvent pointer) => Events.Add($"up {pointer.Position.X},{pointer.Position.Y}");
}
