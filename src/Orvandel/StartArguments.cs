using System.Diagnostics.CodeAnalysis;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The command line of an ordinary start, read without the full parser: each of the game's own options at most
/// once, written "--name" or "--name VALUE", every value good. The full parser costs the start some 20 ms before
/// the window can begin to open (it is generic code over the options' value types, compiled as it runs), so
/// anything else, help, a subcommand, a mistake or a form this reader does not know, is left to it, and what
/// this reader takes is exactly what the full parser makes of the same line.
/// </summary>
internal static class StartArguments
{
    /// <summary>
    /// Reads <paramref name="args"/> (the online settings already taken off) into the options the full parser
    /// would give the run; false when the line holds anything else, for the full parser to read and explain.
    /// </summary>
    public static bool TryRead(string[] args, IReadOnlyList<string> onlineSettings,
        [NotNullWhen(true)] out HostOptions? host, [NotNullWhen(true)] out GameOptions? game)
    {
        host = null;
        game = null;
        bool headless = false, bot = false, skipSplash = false, offline = false, noBrowser = false, botClouds = false;
        int? seed = null, runSeed = null;
        int startLevel = 0;
        double? quitAfter = null;
        double shotEvery = 2.0, clockOffset = 0;
        string? screenshot = null, dataDir = null, input = null, shots = null, replay = null;
        var seen = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (seen.Contains(name)) return false;
            seen.Add(name);
            switch (name)
            {
                case "--headless": headless = true; continue;
                case "--bot": bot = true; continue;
                case "--skip-splash": skipSplash = true; continue;
                case "--offline": offline = true; continue;
                case "--no-browser": noBrowser = true; continue;
                case "--bot-clouds": botClouds = true; continue;
            }
            // A value that looks like an option, a response file or nothing at all is the full parser's to judge.
            if (i + 1 >= args.Length || args[i + 1] is not { Length: > 0 } value || value[0] is '-' or '@') return false;
            i++;
            switch (name)
            {
                case "--seed" when OptionValues.Integer(name, value, int.MinValue, int.MaxValue, out int s) is null: seed = s; break;
                case "--run-seed" when OptionValues.Integer(name, value, int.MinValue, int.MaxValue, out int r) is null: runSeed = r; break;
                case "--start-level" when OptionValues.Integer(name, value, 0, 100, out int l) is null: startLevel = l; break;
                case "--quit-after" when OptionValues.Number(name, value, 0, true, double.MaxValue, out double q) is null: quitAfter = q; break;
                case "--shot-every" when OptionValues.Number(name, value, 0.1, false, double.MaxValue, out double e) is null: shotEvery = e; break;
                case "--clock-offset" when OptionValues.Number(name, value, 0, false, 1e9, out double c) is null: clockOffset = c; break;
                case "--screenshot": screenshot = value; break;
                case "--data-dir": dataDir = value; break;
                case "--input": input = value; break;
                case "--shots" when !File.Exists(value): shots = value; break;
                case "--replay": replay = value; break;
                default: return false;
            }
        }
        host = new HostOptions
        {
            Headless = headless,
            Seed = seed ?? Environment.TickCount,
            QuitAfterSeconds = quitAfter,
            ScreenshotPath = screenshot,
            DataDir = dataDir,
            InputScriptPath = input,
            ClockOffsetSeconds = clockOffset,
        };
        game = new GameOptions
        {
            Bot = bot,
            ShotFolder = shots,
            ShotEverySeconds = shotEvery,
            SkipSplash = skipSplash,
            StartLevel = startLevel,
            RunSeed = runSeed,
            Offline = offline,
            NoBrowser = noBrowser,
            ReplayPath = replay,
            BotSwitchesCloudsOn = botClouds,
            OnlineSettings = onlineSettings,
        };
        return true;
    }
}
