using System.Globalization;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// The part of a day that a board of the first <c>top</c> places needs, read without reading the day whole: the
/// day's best entries in board order (score, highest first; equal scores in delivery order), every one of them down
/// to the <c>top</c>-th, and the player's own entry when it lies further down. One ordered query for a few more
/// than the top; a second only when the top ends in a tie larger than those few (for the tie's first entries in
/// delivery order); and one read of the player's entry by its path when it is not among them.
/// </summary>
public sealed class DayTop
{
    /// <summary>The board's ranks are exact down to this place; below it the rank reads "100+".</summary>
    public const int BoardPlaces = 100;

    /// <summary>The day's best entries in board order: the first ones of the whole day's order, at least <c>top</c> of them when the day has that many.</summary>
    public readonly List<Score> entries;

    /// <summary>Whether <see cref="entries"/> holds every entry of the day.</summary>
    public readonly bool whole;

    /// <summary>The player's own entry when it is not among <see cref="entries"/> (so it ranks below them); null otherwise or when there is none.</summary>
    public readonly Score? ownBelow;

    /// <summary>One line for each entry read that was left out, to be logged where the board is shown.</summary>
    public readonly List<string> warnings;

    public DayTop(List<Score> entries, bool whole, Score? ownBelow, List<string> warnings)
    {
        this.entries = entries;
        this.whole = whole;
        this.ownBelow = ownBelow;
        this.warnings = warnings;
    }

    /// <summary>
    /// Reads the first <paramref name="top"/> entries of the day node <paramref name="day"/> (with everything tied
    /// before the last of them) and, when <paramref name="ownId"/> is given and that player's entry is not among
    /// them, the player's entry. An entry without one of the four keys, or whose "score" is not a whole number, is
    /// left out with one line in <see cref="warnings"/>.
    /// </summary>
    public static async Task<DayTop> ReadAsync(DatabaseReference day, int top, string? ownId, CancellationToken cancel = default)
    {
        var warnings = new List<string>();
        Action<string> warn = warnings.Add;
        ArgumentOutOfRangeException.ThrowIfLessThan(top, 1);
        // Whole numbers only: the board's scores are 32-bit, and anything else stored under "score" is no score.
        var scored = day.OrderByChild("score").StartAt(int.MinValue).EndAt(int.MaxValue);
        // A few more than the top: the ones tied with the last of the top are then most often among them too, and
        // getting fewer than asked shows that the day ends there.
        int asked = top + 1 + top / 4;
        var best = (await scored.LimitToLast(asked).GetValueAsync(cancel).ConfigureAwait(false)).Children;
        var entries = new List<Score>(best.Count);
        var taken = new HashSet<string>();
        bool whole = best.Count < asked;
        if (whole)
        {
            AddInBoardOrder(best, 0, best.Count, entries, taken, warn);
        }
        else
        {
            // The query delivers the lowest first. Those tied with the lowest may go on below it, and the board
            // takes equal scores in delivery order: only those above the lowest are sure to be the day's first.
            double lowest = ScoreOf(best[0]);
            int tiedHere = 1;
            while (tiedHere < best.Count && ScoreOf(best[tiedHere]) == lowest) tiedHere++;
            int above = best.Count - tiedHere;
            AddInBoardOrder(best, tiedHere, best.Count, entries, taken, warn);
            if (above < top)
            {
                // Too few above the tie: its first ones in delivery order fill the top.
                var tied = (await scored.EqualTo(lowest).LimitToFirst(top - above).GetValueAsync(cancel).ConfigureAwait(false)).Children;
                AddInBoardOrder(tied, 0, tied.Count, entries, taken, warn);
            }
        }
        Score? ownBelow = null;
        if (ownId is not null && !whole && !entries.Exists(e => e.userId == ownId))
        {
            var own = await day.Child(ownId).GetValueAsync(cancel).ConfigureAwait(false);
            if (own.Exists && ScoreBoard.ParseEntry(own, warn) is { } entry && entry.userId == ownId) ownBelow = entry;
        }
        return new DayTop(entries, whole, ownBelow, warnings);
    }

    /// <summary>
    /// Appends children [from, to) of a query's answer (lowest score first) highest score first, equal scores in
    /// delivery order. An entry already taken (a player whose score changed between the two queries) is not taken
    /// twice.
    /// </summary>
    private static void AddInBoardOrder(IReadOnlyList<DataSnapshot> children, int from, int to, List<Score> entries, HashSet<string> taken, Action<string> warn)
    {
        int end = to;
        while (end > from)
        {
            // Equal scores arrive together, in delivery order: the run is kept as it is.
            int start = end - 1;
            double score = ScoreOf(children[start]);
            while (start > from && ScoreOf(children[start - 1]) == score) start--;
            for (int i = start; i < end; i++)
                if (taken.Add(children[i].Key!) && ScoreBoard.ParseEntry(children[i], warn) is { } entry) entries.Add(entry);
            end = start;
        }
    }

    private static double ScoreOf(DataSnapshot child) =>
        double.Parse(child.Child("score").ValueText!, NumberStyles.Float, CultureInfo.InvariantCulture);
}
