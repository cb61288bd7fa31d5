using Orvandel.Platform;

namespace Orvandel.Tests.Replays;

/// <summary>A recorded run's path that leads to nothing readable is refused with a line, never a crash.</summary>
public sealed class UnreadableRunPathTests
{
    public static TheoryData<string> Paths() => ["", "/no/such/run.orvrun", Path.GetTempPath()];

    [Theory]
    [MemberData(nameof(Paths))]
    public void Verify_refuses_the_path_with_one_line(string path)
    {
        var output = new StringWriter();
        int code = VerifyCommand.Run([path], output);
        Assert.Equal(1, code);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("REFUSED", line);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Watching_it_exits_2_before_any_window_opens(string path)
    {
        Assert.Equal(2, ReplayWatch.Run(path, new HostOptions(), new GameOptions()));
    }
}
