using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>A stretch of plain (tag-free) text in one colour: characters [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>).</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);
