namespace Orvandel.Platform;

/// <summary>
/// The 32 object layers: the engine's built-in numbers and names, and masks. Layers 8 to 31 are the game's to
/// name; the game keeps its own table of them.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The first layer the game may name for itself.</summary>
    public const int FirstUserLayer = 8;

    /// <summary>The mask with every layer.</summary>
    public const int Everything = ~0;

    private static readonly string[] names = new string[32];

    static Layers()
    {
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
    }

    /// <summary>The number of the built-in layer with this name, or −1 when no built-in layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a built-in layer, or the empty string for any other.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>The mask of one layer number; a number outside 0 to 31 is refused.</summary>
    public static int MaskOf(int layer) => layer is >= 0 and < 32
        ? 1 << layer
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");

    /// <summary>The mask of the named built-in layers; a name no layer has is refused.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"No layer is named \"{n}\".", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="mask"/> holds <paramref name="layer"/>.</summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << (layer & 31))) != 0;
}
