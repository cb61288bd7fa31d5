using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Replays;

/// <summary>The score a recorded run claims is the score the run handed to the board, and so to the daily board.</summary>
public sealed class RecordedScoreTests
{
    [Fact]
    public void A_fallen_runs_file_claims_the_score_posted_after_the_fall_coins_picked_up_while_fallen_included()
    {
        // Coins still sliding to the character when it falls are picked up in the moment it lies there, before its
        // score goes to the board; with this seed the built-in player's runs end so more than once.
        using var session = new GameSession(seed: 1, bot: true);
        var claimed = new List<int>();
        session.World.Runs.Written += run => { if (run.Header.Finished) claimed.Add(run.Header.Outcome.Score); };
        var posted = new List<int>();
        bool boardUp = false;
        session.World.RunUntil(() =>
        {
            bool up = UIController.instance!.leaderboardPanelObj.ActiveInHierarchy;
            if (up && !boardUp) posted.Add(AuthenticationScript.instance!.currentScore);
            boardUp = up;
            return posted.Count >= 3;
        }, 900);

        Assert.True(posted.Count >= 3, $"the bot reached the board {posted.Count} times");
        Assert.Equal(posted, claimed.Take(posted.Count));
    }
}
