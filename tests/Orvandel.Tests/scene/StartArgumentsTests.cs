using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

/// <summary>The start's own reading of the command line against the full parser it stands in for.</summary>
public class StartArgumentsTests
{
    /// <summary>What the full parser hands the run for <paramref name="args"/>, or null when it does not run it.</summary>
    private static string? FullParser(string[] args)
    {
        string? seen = null;
        var output = new StringWriter();
        GameCommandLine.Create((h, g) => { seen = Describe(h, g, args); return 0; }, ["--Online:Provider=local"])
            .Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = output });
        return seen;
    }

    private static string? Quick(string[] args) =>
        StartArguments.TryRead(args, ["--Online:Provider=local"], out var host, out var game) ? Describe(host, game, args) : null;

    /// <summary>Every option the run is given, by name; the seed only when the line sets it (else it is the clock's).</summary>
    private static string Describe(HostOptions host, GameOptions game, string[] args)
    {
        var parts = new List<string>();
        foreach (var owner in new object[] { host, game })
            foreach (var property in owner.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.Name == nameof(HostOptions.Seed) && !args.Contains("--seed")) continue;
                object? value = property.GetValue(owner);
                parts.Add($"{property.Name}={(value is IEnumerable<string> list ? string.Join(",", list) : value)}");
            }
        return string.Join(" ", parts);
    }

    /// <summary>A command line written with "|" between its arguments.</summary>
    private static string[] Line(string line) => line.Length == 0 ? [] : line.Split('|');

    [Theory]
    [InlineData("")]
    [InlineData("--skip-splash|--quit-after|1|--screenshot|/tmp/x.png|--data-dir|/tmp/d")]
    [InlineData("--headless|--bot|--seed|2147483647|--start-level|100|--quit-after|1e-9")]
    [InlineData("--start-level|0|--shot-every|0.1|--clock-offset|1e9|--run-seed|0|--offline|--no-browser")]
    [InlineData("--data-dir|board")]                  // a subcommand's name as a value
    [InlineData("--data-dir| |--replay|x:y|--input|a=b")]
    [InlineData("--screenshot|a picture.png|--bot-clouds|--shots|/tmp/no-such-folder-here")]
    public void An_ordinary_start_is_read_as_the_full_parser_reads_it(string line)
    {
        var args = Line(line);
        string? quick = Quick(args);

        Assert.NotNull(quick);
        Assert.Equal(FullParser(args), quick);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("board")]
    [InlineData("--seed -3")]                  // a value that looks like an option
    [InlineData("--seed=5")]
    [InlineData("--headless true")]
    [InlineData("--headless --headless")]
    [InlineData("--seed 1 --seed 2")]
    [InlineData("--data-dir @file")]           // a response file
    [InlineData("--start-level 101")]
    [InlineData("--quit-after 0")]
    [InlineData("--quit-after NaN")]
    [InlineData("--shot-every 0.05")]
    [InlineData("--clock-offset 1000000001")]
    [InlineData("--seed 1,5")]
    [InlineData("--seed")]
    [InlineData("--HEADLESS")]
    [InlineData("-- --headless")]
    [InlineData("--headless extra")]
    public void Anything_else_is_left_to_the_full_parser(string line)
    {
        Assert.Null(Quick(line.Split(' ')));
    }

    [Fact]
    public void A_file_given_for_the_picture_folder_is_left_to_the_full_parser()
    {
        var file = Path.GetTempFileName();
        try { Assert.Null(Quick(["--shots", file])); }
        finally { File.Delete(file); }
    }

    /// <summary>An option added to the game and forgotten here would send every start through the full parser again.</summary>
    [Fact]
    public void Every_option_of_the_game_is_read_as_the_full_parser_reads_it()
    {
        var root = GameCommandLine.Create((_, _) => 0);
        foreach (var option in root.Options)
        {
            if (option is HelpOption or VersionOption || option.Name == GameCommandLine.OnlineHelpName) continue;
            var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
            string[] args = type == typeof(bool) ? [option.Name]
                : type == typeof(int) ? [option.Name, "7"]
                : type == typeof(double) ? [option.Name, "2.5"]
                : [option.Name, "some-file"];
            string? quick = Quick(args);
            Assert.True(quick is not null, $"{option.Name} is not read by the start");
            Assert.Equal(FullParser(args), quick);
        }
    }

    [Theory]
    [InlineData("")]                // read by the start
    [InlineData("--seed|-3")]     // read by the full parser
    public void An_exception_out_of_the_run_ends_with_code_1_and_the_exception_on_standard_error(string line)
    {
        var args = Line(line);
        var output = new StringWriter();
        int code = GameCommandLine.Run(args, (_, _) => throw new InvalidOperationException("the world fell over"),
            new InvocationConfiguration { Output = output, Error = output });

        Assert.Equal(1, code);
        Assert.StartsWith("Unhandled exception: System.InvalidOperationException: the world fell over", output.ToString());
    }
}
