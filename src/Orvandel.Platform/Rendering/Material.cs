namespace Orvandel.Platform;

/// <summary>How a surface looks: a colour, lit by the sun unless <see cref="Unlit"/>. Copies colour independently.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Whether the colour is drawn as it is, without light and shade.</summary>
    public bool Unlit { get; set; }

    public Material(string name, Color color, bool unlit = false)
    {
        Name = name;
        Color = color;
        Unlit = unlit;
    }

    /// <summary>A copy of <paramref name="other"/> that can be coloured on its own.</summary>
    public Material(Material other) : this(other.Name, other.Color, other.Unlit) { }

    public override string ToString() => $"{Name} {Color}";
}
