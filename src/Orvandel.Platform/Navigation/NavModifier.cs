namespace Orvandel.Platform;

/// <summary>
/// Marks a footprint on the surfaces built around it. The footprint is the XZ extent of the world bounds of the
/// non-trigger colliders on this object and below it; an object without colliders marks a 1×1 square centred on
/// its position. Only active, enabled modifiers under the surface's object count when it is built.
/// </summary>
public sealed class NavModifier : Component
{
    /// <summary>Whether the footprint is taken out of the walkable surface.</summary>
    public bool NotWalkable { get; set; } = true;
}
