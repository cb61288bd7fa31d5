using System.CommandLine;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>The game's command line: its options, their checks, and the run they start.</summary>
public static class GameCommandLine
{
    /// <summary>How --help names the online settings.</summary>
    public const string OnlineHelpName = "--Online:KEY=VALUE";

    /// <summary>The game's command as the player starts it.</summary>
    public const string RootName = "Orvandel";

    /// <summary>
    /// Parses <paramref name="args"/> (online settings apart) and runs what they ask for; the result is the exit code.
    /// A command line that does not parse prints its errors and one line pointing to --help, not the whole usage.
    /// An ordinary start's line is read by <see cref="StartArguments"/>; the full parser reads any other.
    /// </summary>
    public static int Run(string[] args, Func<HostOptions, GameOptions, int> run, InvocationConfiguration? invocation = null)
    {
        var (game, online) = OptionValues.SplitOnlineSettings(args);
        if (!StartArguments.TryRead(game, online, out var host, out var options)) return RunParsed(game, online, run, invocation);
        try
        {
            return run(host, options);
        }
        catch (Exception e)
        {
            return Unhandled(e, invocation);
        }
    }

    private static int RunParsed(string[] game, string[] online, Func<HostOptions, GameOptions, int> run, InvocationConfiguration? invocation)
    {
        invocation ??= new InvocationConfiguration();
        var parsed = Create(run, online).Parse(game);
        if (parsed.Errors.Count == 0) return parsed.Invoke(invocation);
        var error = invocation.Error;
        foreach (var e in parsed.Errors) error.WriteLine(e.Message);
        error.WriteLine($"Run '{HelpCommand(parsed)} --help' to see the options.");
        return 1;
    }

    /// <summary>
    /// What the full parser's run does with an exception that escapes the game: exit code 1 and, unless it is a
    /// cancellation, the exception on standard error, in red on a terminal.
    /// </summary>
    private static int Unhandled(Exception e, InvocationConfiguration? invocation)
    {
        if (e is OperationCanceledException) return 1;
        var error = invocation?.Error ?? Console.Error;
        bool terminal = !Console.IsOutputRedirected;
        if (terminal)
        {
            Console.ResetColor();
            Console.ForegroundColor = ConsoleColor.Red;
        }
        error.Write("Unhandled exception: ");
        error.WriteLine(e.ToString());
        if (terminal) Console.ResetColor();
        return 1;
    }

    /// <summary>The command the mistake was made in, as typed: the game's name, then a subcommand if there is one.</summary>
    private static string HelpCommand(ParseResult parsed)
    {
        var names = new List<string>();
        for (var r = parsed.CommandResult; r is not null; r = r.Parent as System.CommandLine.Parsing.CommandResult)
            names.Insert(0, r.Command is RootCommand ? RootName : r.Command.Name);
        return string.Join(" ", names);
    }

    /// <summary>
    /// The root command; a valid command line calls <paramref name="run"/>, whose result is the exit code, or prints
    /// a day's board with the subcommand "board". <paramref name="onlineSettings"/> are the "--Online:" settings.
    /// </summary>
    public static RootCommand Create(Func<HostOptions, GameOptions, int> run, IReadOnlyList<string>? onlineSettings = null)
    {
        onlineSettings ??= [];
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at fixed 1/60 s frames, as fast as possible." };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the random source.",
            DefaultValueFactory = _ => Environment.TickCount,
            CustomParser = r => OptionValues.Integer(r),
        };
        var quitAfter = new Option<double?>("--quit-after")
        {
            Description = "Quit after this many seconds (real time in a window, simulated headless).",
            CustomParser = r => OptionValues.Number(r, 0, minExcluded: true),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file before quitting (window only)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, credentials, the leaderboard and the log." };
        var input = new Option<string?>("--input") { Description = "Play a script of timed input (press/move/release X Y, key NAME, click PATH)." };
        var bot = new Option<bool>("--bot") { Description = "Let the built-in player play through the pointer; the summary then tells how far it got." };
        var shots = new Option<string?>("--shots") { Description = "Write a picture of the window into this folder every --shot-every seconds (window only)." };
        shots.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is string folder && File.Exists(folder))
                r.AddError($"--shots: '{folder}' is a file; give a folder for the pictures.");
        });
        var shotEvery = new Option<double>("--shot-every")
        {
            Description = "Seconds between pictures for --shots.",
            DefaultValueFactory = _ => 2.0,
            CustomParser = r => OptionValues.Number(r, 0.1),
        };
        // Starts the clocks as if the game had been running for a long time; for checking long runs, not for players.
        var clockOffset = new Option<double>("--clock-offset")
        {
            Hidden = true,
            CustomParser = r => OptionValues.Number(r, 0, max: 1e9),
        };

        var skipSplash = new Option<bool>("--skip-splash") { Description = "Open straight on the game, without the studio splash." };
        var startLevel = new Option<int>("--start-level")
        {
            Description = "Start the first run at this level index (0 to 100), for tests and benchmarks; that run posts no score.",
            CustomParser = r => OptionValues.Integer(r, 0, 100),
        };

        var runSeed = new Option<int?>("--run-seed")
        {
            Description = "Seed of the first run's own random source (by default drawn from --seed).",
            CustomParser = r => OptionValues.Integer(r),
        };

        var offline = new Option<bool>("--offline") { Description = "Play as if the device had no network: no sign-in, the local board with the error panel, no ads." };
        var noBrowser = new Option<bool>("--no-browser") { Description = "Write web addresses (the share link) to the log instead of opening them." };
        // The built-in player switches the clouds on at the menu first; for checking that a run ignores them.
        var botClouds = new Option<bool>("--bot-clouds") { Hidden = true };
        var replay = new Option<string?>("--replay") { Description = "Watch a recorded run (.orvrun) in the window: Space pauses, → speeds up, Esc leaves." };

        // The online settings are taken off the command line before it is parsed (any key of the settings file
        // may follow "--Online:"), so this option only tells --help about them; it never takes a value itself.
        var onlineHelp = new Option<bool>(OnlineHelpName)
        {
            Description = "Set one of the online settings (the \"Online\" section of appsettings.json) for this run, e.g. --Online:Provider=cloud.",
        };
        var root = new RootCommand("Orvandel: runs across small grid levels, strike the soldiers, collect the coins, reach the goal.")
        {
            headless, seed, quitAfter, screenshot, dataDir, input, bot, shots, shotEvery, clockOffset, skipSplash, startLevel, runSeed, offline, noBrowser, replay, botClouds, onlineHelp,
        };
        root.Subcommands.Add(BoardCommand.Create(onlineSettings));
        root.Subcommands.Add(VerifyCommand.Create());
        root.Subcommands.Add(VerifyBoardCommand.Create(onlineSettings));
        root.Subcommands.Add(IconsCommand.Create());
        // The game's own version, whichever program loaded it (the built-in answer reads the entry assembly's).
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
        root.SetAction(parsed => run(new HostOptions
        {
            Headless = parsed.GetValue(headless),
            Seed = parsed.GetValue(seed),
            QuitAfterSeconds = parsed.GetValue(quitAfter),
            ScreenshotPath = parsed.GetValue(screenshot),
            DataDir = parsed.GetValue(dataDir),
            InputScriptPath = parsed.GetValue(input),
            ClockOffsetSeconds = parsed.GetValue(clockOffset),
        }, new GameOptions
        {
            Bot = parsed.GetValue(bot),
            ShotFolder = parsed.GetValue(shots),
            ShotEverySeconds = parsed.GetValue(shotEvery),
            SkipSplash = parsed.GetValue(skipSplash),
            StartLevel = parsed.GetValue(startLevel),
            RunSeed = parsed.GetValue(runSeed),
            Offline = parsed.GetValue(offline),
            NoBrowser = parsed.GetValue(noBrowser),
            ReplayPath = parsed.GetValue(replay),
            BotSwitchesCloudsOn = parsed.GetValue(botClouds),
            OnlineSettings = onlineSettings,
        }));
        return root;
    }

    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Text);
            return 0;
        }
    }
}
