using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The layers the game's objects sit on, by number and by name: the engine's built-in ones and the two the game
/// names itself, with the masks its ray casts and its camera use. A name no layer has is refused.
/// </summary>
public static class GameLayers
{
    public const int Default = Layers.Default;
    public const int TransparentFX = Layers.TransparentFX;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;
    public const int Water = Layers.Water;
    public const int UI = Layers.UI;

    /// <summary>The enemies' bodies, which the player's strike looks for.</summary>
    public const int Enemy = Layers.FirstUserLayer;

    /// <summary>The walkable ground, which the player's walk and the navigation surface look for.</summary>
    public const int Floor = Layers.FirstUserLayer + 1;

    private static readonly (string Name, int Layer)[] table =
    [
        ("Default", Default), ("TransparentFX", TransparentFX), ("Ignore Raycast", IgnoreRaycast), ("Water", Water),
        ("UI", UI), ("Enemy", Enemy), ("Floor", Floor),
    ];

    public static readonly int EnemyMask = Mask("Enemy");
    public static readonly int FloorMask = Mask("Floor");

    /// <summary>What the camera draws in play and in the menus over a level: the whole scene.</summary>
    public static readonly int EverythingMask = Mask("Default", "TransparentFX", "Ignore Raycast", "Water", "UI");

    /// <summary>What the camera draws while only the interface shows.</summary>
    public static readonly int UIOnlyMask = Mask("UI", "Ignore Raycast");

    /// <summary>The number of the layer with this name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        foreach (var (n, layer) in table)
            if (n == name) return layer;
        return -1;
    }

    /// <summary>The mask of the named layers; a name no layer has is refused.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named \"{name}\".", nameof(names));
            mask |= Layers.MaskOf(layer);
        }
        return mask;
    }
}
