using Orvandel.Platform;

namespace Orvandel;

/// <summary>What of a cell shapes the walking surface, handed to the grid's surface.</summary>
public partial class Cell
{
    // What may shape the walking surface: the goal's colliders, and for each holder those of the variant it showed
    // last, found again only when it shows another. A cell with every variant built keeps one list for its tree.
    private readonly List<Collider> navColliders = new();
    private readonly List<NavModifier> navModifiers = new();
    private bool navCandidatesStale = true;
    // Made for a holder the first time it shows a variant: most cells never show content.
    private readonly HolderCandidates?[] holderCandidates = new HolderCandidates?[4];

    private sealed class HolderCandidates
    {
        public SceneObject? Variant;
        public readonly List<Collider> Colliders = new();
        public readonly List<NavModifier> Modifiers = new();
    }

    /// <summary>
    /// Adds the colliders and surface modifiers under the cell that may count, for the walking surface to pick from:
    /// the goal's and the shown variants'. Everything else under the cell is switched off.
    /// </summary>
    public void GatherNavCandidates(List<Collider> colliders, List<NavModifier> modifiers)
    {
        if (navCandidatesStale)
        {
            navColliders.Clear();
            navModifiers.Clear();
            var root = variants is null ? SceneObject : goalObj;
            root?.GetComponentsInChildren(navColliders, navModifiers, includeInactive: true);
            navCandidatesStale = false;
        }
        colliders.AddRange(navColliders);
        modifiers.AddRange(navModifiers);
        if (variants is null) return;
        GatherShown(modelsObj, 0, colliders, modifiers);
        GatherShown(treesObj, 1, colliders, modifiers);
        GatherShown(trapsObj, 2, colliders, modifiers);
        GatherShown(watersObj, 3, colliders, modifiers);
    }

    private void GatherShown(SceneObject? holder, int holderIndex, List<Collider> colliders, List<NavModifier> modifiers)
    {
        if (holder is null || !holder.ActiveInHierarchy) return;
        // A lean holder has at most one variant switched on, the one the cell keeps as shown.
        if (shownParts?.Shown[holderIndex] is not { ActiveSelf: true } variant) return;
        var held = Held(holderIndex, variant);
        colliders.AddRange(held.Colliders);
        modifiers.AddRange(held.Modifiers);
    }

    private HolderCandidates Held(int holderIndex, SceneObject variant)
    {
        var held = holderCandidates[holderIndex] ??= new HolderCandidates();
        if (ReferenceEquals(held.Variant, variant)) return held;
        held.Variant = variant;
        held.Colliders.Clear();
        held.Modifiers.Clear();
        variant.GetComponentsInChildren(held.Colliders, held.Modifiers, includeInactive: true);
        return held;
    }

    /// <summary>
    /// Works out where the shown ground's colliders stand in the world while the layout has the cell at hand, so
    /// that the walking surface built once the grid is laid out finds them ready rather than going down every
    /// cell's tree again. Changes nothing: a place worked out early is worked out again if anything moves after.
    /// </summary>
    public void PlaceShownGround()
    {
        if (variants is null || shownParts?.Shown[0] is not { } variant) return;
        var held = Held(0, variant);
        for (int i = 0; i < held.Colliders.Count; i++) _ = held.Colliders[i].Transform.LocalToWorld;
    }
}
