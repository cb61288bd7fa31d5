namespace Orvandel;

/// <summary>What the bot saw over the whole session, for the summary line at exit.</summary>
public sealed class BotStats
{
    /// <summary>The highest level index reached, plus one; 0 before any level was played.</summary>
    public int levelsReached;

    /// <summary>The best score of any run.</summary>
    public int score;

    /// <summary>Runs started from the main menu or by a restart.</summary>
    public int runs;

    public int deaths;

    /// <summary>Levels whose goal could not be reached from the start once they were built (should stay 0).</summary>
    public int unsolvableLevels;

    private readonly int[] written = [-1, -1, -1, -1, -1];

    /// <summary>Copies the figures into the summary fields, touching only those that changed.</summary>
    public void WriteTo(Dictionary<string, object> fields)
    {
        Put(fields, 0, "levels_reached", levelsReached);
        Put(fields, 1, "score", score);
        Put(fields, 2, "runs", runs);
        Put(fields, 3, "deaths", deaths);
        Put(fields, 4, "unsolvable_levels", unsolvableLevels);
    }

    private void Put(Dictionary<string, object> fields, int slot, string key, int value)
    {
        if (written[slot] == value) return;
        written[slot] = value;
        fields[key] = value;
    }
}
