namespace Overrun.Engine.Rendering;

/// <summary>
/// The look of one part of a mesh: its vertex colours are multiplied with <see cref="Color"/>. A
/// material may be shared by many renderers (a team's uniform); changing its colour changes them all.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    public override string ToString() => $"{Name} {Color.ToHex()}";
}
