using System.Globalization;

namespace Orvandel;

/// <summary>One row as the board writes it: the arguments of <see cref="UIController.ChangeLeaderboard"/>.</summary>
public readonly record struct BoardRow(int index, string username, int score, int rank, string photoUri, bool mine)
{
    /// <summary>What the rank label of the last row shows for this row (only the player's own row sets it).</summary>
    public string RankLabel => BoardLayout.RankLabel(rank);
}

/// <summary>
/// Which entry goes on which row of the board, and the share text, from the sorted entries of a day: the first
/// rows in order, and the signed-in player's own row on the last line when the player is not among the first
/// seven. Kept apart from the panel so that every way of reading a day can be checked to lay the same board.
/// </summary>
public static class BoardLayout
{
    /// <summary>The board's rows hold seven ranked entries; the eighth row can take the player's own entry.</summary>
    public const int TopRows = 7;

    /// <summary>The rank label: "100+" past the hundredth place, "-" without a place, else the place.</summary>
    public static string RankLabel(int rank) =>
        rank > DayTop.BoardPlaces ? "100+" : rank == 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The rows for <paramref name="sorted"/> (placeholders and entries, sorted) on a board of
    /// <paramref name="rowCount"/> rows, for the signed-in player <paramref name="own"/> (null: nobody). When the
    /// player's entry is not in the list but known to rank below all of it, <paramref name="ownBelow"/> gives its
    /// score, and its rank is past the list. <paramref name="quote"/> is the share text as it stands, changed when
    /// the player has a row.
    /// </summary>
    public static List<BoardRow> Lay(IReadOnlyList<Score> sorted, int rowCount, (string userId, string name, string photoUri)? own,
        Score? ownBelow, ref string quote)
    {
        var rows = new List<BoardRow>(rowCount + 1);
        bool inTop = false;
        int ownScore = 0, ownRank = 0;
        for (int position = 0; position < sorted.Count; position++)
        {
            var entry = sorted[position];
            bool mine = own is { } o && entry.userId == o.userId;
            if (mine)
            {
                if (position < TopRows) inTop = true;
                ownScore = entry.score;
                ownRank = position + 1;
                quote = "Beat my best score of the day: " + entry.score.ToString(CultureInfo.InvariantCulture) + " point"
                    + (entry.score > 1 ? "s" : "") + "! Available for free on Google Play";
            }
            // Rows past the board are not shown.
            if (position < rowCount) rows.Add(new BoardRow(position, entry.username, entry.score, -1, entry.photoUri, mine));
        }
        if (!inTop && own is { } me)
        {
            if (ownRank == 0 && ownBelow is not null)
            {
                ownScore = ownBelow.score;
                ownRank = sorted.Count + 1;
            }
            rows.Add(new BoardRow(-1, me.name, ownScore, ownRank, me.photoUri, true));
            quote = "Beat my best score of the day: " + ownScore.ToString(CultureInfo.InvariantCulture) + "! Available for free on Google Play";
        }
        return rows;
    }
}
