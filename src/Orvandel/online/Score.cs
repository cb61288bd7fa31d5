namespace Orvandel;

/// <summary>One leaderboard entry: a player's best score of a day.</summary>
public sealed class Score
{
    public string userId;
    public string username;
    public string photoUri;
    public int score;

    public Score(string userId, string username, int score, string photoUri)
    {
        this.userId = userId;
        this.username = username;
        this.score = score;
        this.photoUri = photoUri;
    }

    public override string ToString() => username + " " + score;
}
