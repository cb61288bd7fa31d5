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
    // For each holder, what each variant it has shown holds, found once per variant: a kept cell shows another of
    // its few variants at almost every level. Made for a holder the first time it shows one: most cells never show content.
    private readonly List<HolderCandidates>?[] holderCandidates = new List<HolderCandidates>?[4];

    private sealed class HolderCandidates(SceneObject variant)
    {
        public readonly SceneObject Variant = variant;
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
        var known = holderCandidates[holderIndex] ??= new List<HolderCandidates>(2);
        for (int i = 0; i < known.Count; i++)
            if (ReferenceEquals(known[i].Variant, variant)) return known[i];
        // A variant's tree is built once and never changes.
        var held = new HolderCandidates(variant);
        variant.GetComponentsInChildren(held.Colliders, held.Modifiers, includeInactive: true);
        known.Add(held);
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
