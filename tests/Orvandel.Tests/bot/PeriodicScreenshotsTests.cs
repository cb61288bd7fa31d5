/*
 * Checks that screenshots are requested by elapsed real time, with a list standing in for the
 * capturer so that only the paths are recorded. For a period of 0.5 s, 2.1 s holds four: at 0.5,
 * 1.0, 1.5 and 2.0.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Bot;

public class PeriodicScreenshotsTests
{
    [Theory]
    [InlineData(0.5, 2.1, 4)]
    [InlineData(2.0, 2.1, 1)]
    [InlineData(2.0, 1.9, 0)]
    public void A_picture_is_asked_for_every_period_of_real_time(double every, double seconds, int expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvandel-shots-" + Guid.NewGuid().ToString("N"));
        var asked = new List<string>();
        try
        {
            using var world = new World(1);
            world.Capturer = asked.Add;
            var shots = new PeriodicScreenshots(folder, every);
            world.InputSources.Add(shots);
            // The game is paused throughout: the pictures follow real time, not game time.
            world.Time.TimeScale = 0f;

            world.Run(seconds);

            Assert.Equal(expected, shots.Count);
            // Numbering starts at 1 and the order counts; for zero pictures both sides are empty.
            Assert.Equal(Enumerable.Range(1, expected).Select(i => Path.Combine(folder, $"shot-{i:D4}.png")), asked);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
