using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// One piece of laid-out text ready to draw: its characters, one colour, and its top-left corner in
/// pixels from the top-left corner of the text's rectangle (x right, y DOWN, as lines go).
/// </summary>
public readonly record struct TextPiece(string Text, float X, float Y, Color Color);
