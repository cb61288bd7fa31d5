using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>The cell's grounds: each style's child of "Grounds", its holders and the variants they show.</summary>
public partial class Cell
{
    /// <summary>
    /// One ground style's child of "Grounds" and its holders, found by name the first time the style comes up (built
    /// then when <paramref name="build"/> asks and the cell has none), and kept from then on: a style's child stays
    /// for the cell's life, so switching styles and variants needs no search by name.
    /// </summary>
    private sealed class StyleParts(Transform root)
    {
        public readonly Transform Root = root;
        public readonly Transform?[] Holders = new Transform?[4];
        // A lean cell's built variants of each holder by their place among the holder's variants, and the one on.
        public readonly SceneObject?[]?[] Variants = new SceneObject?[4][];
        public readonly SceneObject?[] Shown = new SceneObject?[4];
        // The traps of a lean cell's built trap variants, rested when the style comes back; most cells have none.
        public List<TrapScript>? Traps;

        public void NoteBuilt(int holderIndex, SceneObject variant)
        {
            if (holderIndex == 2 && variant.GetComponent<TrapScript>() is { } trap) (Traps ??= new List<TrapScript>()).Add(trap);
        }
    }

    private static readonly string[] HolderNames = { "Models", "Trees", "Traps", "Waters" };

    private readonly StyleParts?[] styleParts = new StyleParts?[GroundStyles.Count];
    private StyleParts? shownParts;
    private bool groundsSorted;

    private StyleParts? FindStyle(StyleType style, bool build)
    {
        if (styleParts[(int)style] is { } known) return known;
        var grounds = GroundsHolder;
        if (grounds is null) return null;
        string wanted = GroundStyles.Name(style);
        Transform? match = null;
        for (int i = 0; i < grounds.ChildCount && match is null; i++)
            if (string.Equals(grounds.GetChild(i).Name, wanted, StringComparison.OrdinalIgnoreCase)) match = grounds.GetChild(i);
        if (match is null)
        {
            if (!build || groundBuilder is null) return null;
            match = BuildGround(style, grounds);
        }
        var parts = new StyleParts(match);
        for (int h = 0; h < HolderNames.Length; h++)
        {
            var holder = ChildNamed(match, HolderNames[h]);
            parts.Holders[h] = holder;
            if (holder is null || variants is null) continue;
            // Variants already there (built before the style was first looked up) are known by their names.
            var built = parts.Variants[h] = new SceneObject?[variants.Count(style, h)];
            for (int v = 0; v < built.Length; v++)
            {
                string name = variants.Name(h, v);
                for (int c = 0; c < holder.ChildCount; c++)
                    if (string.Equals(holder.GetChild(c).Name, name, StringComparison.Ordinal))
                    {
                        built[v] = holder.GetChild(c).SceneObject;
                        parts.NoteBuilt(h, built[v]!);
                        break;
                    }
            }
            for (int c = 0; c < holder.ChildCount; c++)
                if (holder.GetChild(c).SceneObject.ActiveSelf) { parts.Shown[h] = holder.GetChild(c).SceneObject; break; }
        }
        return styleParts[(int)style] = parts;
    }
    /// <summary>Switches on the style's child of "Grounds" and every other one off.</summary>
    private void ShowStyle(StyleParts? parts)
    {
        var grounds = GroundsHolder;
        if (grounds is null) return;
        if (!groundsSorted)
        {
            // Until the first style shows, any number of the children may be on.
            for (int i = 0; i < grounds.ChildCount; i++) grounds.GetChild(i).SceneObject.SetActive(ReferenceEquals(grounds.GetChild(i), parts?.Root));
            groundsSorted = true;
        }
        else if (!ReferenceEquals(shownParts, parts))
        {
            shownParts?.Root.SceneObject.SetActive(false);
            parts?.Root.SceneObject.SetActive(true);
        }
        shownParts = parts;
    }

    private Transform BuildGround(StyleType style, Transform grounds)
    {
        SceneObject built;
        // The ground's components come alive once its whole tree exists, as in a copy of a template.
        using (SceneObject.World.Construct()) built = groundBuilder!(style, grounds);
        navCandidatesStale = true;
        return built.Transform;
    }

    private SceneObject? FindHolder(StyleParts? parts, int holderIndex)
    {
        var holder = parts?.Holders[holderIndex];
        if (holder is null) return null;
        ChangeChild(holder, holderIndex);
        return holder.SceneObject;
    }

    // A random quarter turn and one random variant make neighbouring cells of one style look different. The draws
    // are the same whether the variants are all built or only those shown so far.
    private void ChangeChild(Transform parent, int holderIndex)
    {
        int k = Rng.Range(-8, 7);
        if (QuarterTurns[k + 8] is { } turn) parent.LocalRotation = turn;
        else parent.LocalEulerAngles = new Vector3(0f, k * 90f, 0f);
        int count = variants?.Count(styleType, holderIndex) ?? parent.ChildCount;
        shownVariant[holderIndex] = -1;
        if (count < 1) return;
        int r = Rng.Range(0, count - 1);
        if (variants is null)
        {
            for (int i = 0; i < count; i++) parent.GetChild(i).SceneObject.SetActive(i == r);
            return;
        }
        shownVariant[holderIndex] = r;
        ShowVariant(parent, holderIndex, build: false);
    }

    // The sixteen quarter turns a holder can be given, worked out once: each exactly as setting its angles would
    // store it, or none where setting the rotation itself would store other bits (it normalises again).
    private static readonly Quaternion?[] QuarterTurns = MakeQuarterTurns();

    private static Quaternion?[] MakeQuarterTurns()
    {
        var turns = new Quaternion?[16];
        for (int k = -8; k <= 7; k++)
        {
            var q = Rotations.FromEuler(new Vector3(0f, k * 90f, 0f));
            var again = Quaternion.Normalize(q);
            bool same = BitConverter.SingleToInt32Bits(q.X) == BitConverter.SingleToInt32Bits(again.X)
                && BitConverter.SingleToInt32Bits(q.Y) == BitConverter.SingleToInt32Bits(again.Y)
                && BitConverter.SingleToInt32Bits(q.Z) == BitConverter.SingleToInt32Bits(again.Z)
                && BitConverter.SingleToInt32Bits(q.W) == BitConverter.SingleToInt32Bits(again.W);
            turns[k + 8] = same ? q : null;
        }
        return turns;
    }

    // The variant each holder shows, by its place among the holder's variants; -1 for a holder without variants.
    private readonly int[] shownVariant = { -1, -1, -1, -1 };

    /// <summary>
    /// Switches on the holder's chosen variant and the others off. The chosen one is built here when it is missing
    /// and <paramref name="build"/> asks for it: a holder that stays hidden need not build what it would show.
    /// </summary>
    private void ShowVariant(Transform? parent, int holderIndex, bool build)
    {
        if (parent is null || variants is null || shownParts is not { } parts || parts.Variants[holderIndex] is not { } built) return;
        int index = shownVariant[holderIndex];
        if (index < 0) return;
        var wanted = built[index];
        var shown = parts.Shown[holderIndex];
        if (!ReferenceEquals(shown, wanted))
        {
            shown?.SetActive(false);
            wanted?.SetActive(true);
            parts.Shown[holderIndex] = wanted;
        }
        if (wanted is not null || !build) return;
        using (SceneObject.World.Construct()) wanted = variants.Build(styleType, holderIndex, index, parent);
        built[index] = parts.Shown[holderIndex] = wanted;
        parts.NoteBuilt(holderIndex, wanted);
    }
}
