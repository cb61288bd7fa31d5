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
    private sealed class StyleParts(Transform root, bool makesHolders)
    {
        public readonly Transform Root = root;
        // A style the cell built itself starts with its "Models" alone: the cell makes each content holder the first
        // time it shows that content.
        public readonly bool MakesHolders = makesHolders;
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
        bool madeHere = false;
        if (match is null)
        {
            if (!build || groundBuilder is null) return null;
            match = BuildGround(style, grounds);
            madeHere = variants is not null;
        }
        var parts = new StyleParts(match, madeHere);
        for (int h = 0; h < HolderNames.Length; h++)
        {
            var holder = match.FindChild(HolderNames[h]);
            parts.Holders[h] = holder;
            if (holder is null || variants is null) continue;
            // Variants already there (built before the style was first looked up) are known by their names.
            var found = parts.Variants[h] = new SceneObject?[variants.Count(style, h)];
            for (int v = 0; v < found.Length; v++)
            {
                string name = variants.Name(h, v);
                for (int c = 0; c < holder.ChildCount; c++)
                    if (string.Equals(holder.GetChild(c).Name, name, StringComparison.Ordinal))
                    {
                        found[v] = holder.GetChild(c).SceneObject;
                        parts.NoteBuilt(h, found[v]!);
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
        if (holder is null && parts is not { MakesHolders: true }) return null;
        ChangeChild(holder, holderIndex);
        return holder?.SceneObject;
    }

    /// <summary>
    /// Shows or hides a content holder of the shown style. One the cell has not made yet is made when it first
    /// shows, in its place among the holders, turned as the layout drew it.
    /// </summary>
    private SceneObject? ShowHolder(SceneObject? holder, int holderIndex, bool show)
    {
        if (holder is null && show && shownParts is { MakesHolders: true } parts)
        {
            var made = new SceneObject(HolderNames[holderIndex], parts.Root).Transform;
            int place = 0;
            for (int h = 0; h < holderIndex; h++)
                if (parts.Holders[h] is not null) place++;
            made.SetSiblingIndex(place);
            Turn(made, drawnTurn[holderIndex]);
            parts.Holders[holderIndex] = made;
            parts.Variants[holderIndex] = new SceneObject?[variants!.Count(styleType, holderIndex)];
            holder = made.SceneObject;
        }
        holder?.SetActive(show);
        return holder;
    }

    // The quarter turn each holder was last given, kept for a holder made later in the level.
    private readonly int[] drawnTurn = new int[4];

    private static void Turn(Transform holder, int k)
    {
        if (QuarterTurns[k + 8] is { } turn) holder.LocalRotation = turn;
        else holder.LocalEulerAngles = new Vector3(0f, k * 90f, 0f);
    }

    // A random quarter turn and one random variant make neighbouring cells of one style look different. The draws
    // are the same whether the variants are all built or only those shown so far, and whether the holder is there
    // yet or made when its content first shows.
    private void ChangeChild(Transform? parent, int holderIndex)
    {
        int k = Rng.Range(-8, 7);
        drawnTurn[holderIndex] = k;
        if (parent is not null) Turn(parent, k);
        int count = variants?.Count(styleType, holderIndex) ?? parent!.ChildCount;
        shownVariant[holderIndex] = -1;
        if (count < 1) return;
        int r = Rng.Range(0, count - 1);
        if (variants is null)
        {
            for (int i = 0; i < count; i++) parent!.GetChild(i).SceneObject.SetActive(i == r);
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
    private readonly int[] shownVariant = NoneShown();

    // Filled in a loop rather than from a constant array: a large level makes hundreds of cells in one frame.
    private static int[] NoneShown()
    {
        var shown = new int[4];
        shown.AsSpan().Fill(-1);
        return shown;
    }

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
