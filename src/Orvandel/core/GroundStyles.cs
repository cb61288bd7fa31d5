namespace Orvandel;

/// <summary>
/// The seven ground styles in their two orders: by the style's number (<see cref="Cell.StyleType"/>), which the
/// cell template, the palette and the cells use, and the order of a level's style draw, which is their names'
/// alphabetical order and is how the water is told the style.
/// </summary>
public static class GroundStyles
{
    /// <summary>The style names by number; the cell template's style children carry these names capitalised.</summary>
    public static readonly string[] Names = Enum.GetNames<Cell.StyleType>();

    /// <summary>How many styles there are.</summary>
    public static int Count => Names.Length;

    /// <summary>The styles in draw order: draw d gives <c>ByDraw[d]</c>.</summary>
    public static readonly Cell.StyleType[] ByDraw = DrawOrder();

    /// <summary>The name of a style, as its ground child is called.</summary>
    public static string Name(Cell.StyleType style) => Names[(int)style];

    private static Cell.StyleType[] DrawOrder()
    {
        var styles = Enum.GetValues<Cell.StyleType>();
        Array.Sort(styles, (a, b) => string.CompareOrdinal(Name(a), Name(b)));
        return styles;
    }
}
