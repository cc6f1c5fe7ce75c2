namespace Overrun.Engine.UI;

/// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="pixelSize"/> in the regular or bold face, including the spacing after each character.</summary>
public delegate float TextWidthFunction(ReadOnlySpan<char> text, float pixelSize, bool bold);
