using System.CommandLine.Parsing;
using System.Globalization;

namespace Orvandel;

/// <summary>
/// Readers for the numbers on the command line: invariant culture only (a comma is never a separator, so
/// "1,5" is refused rather than read as 15), and a range outside of which the usual option error is raised.
/// </summary>
public static class OptionValues
{
    /// <summary>A finite number of at least <paramref name="min"/> (above it when <paramref name="minExcluded"/>) and at most <paramref name="max"/>.</summary>
    public static double Number(ArgumentResult result, double min, bool minExcluded = false, double max = double.MaxValue) =>
        Checked(result, Number(Name(result), Token(result), min, minExcluded, max, out double value), value);

    /// <summary>The error for <paramref name="text"/> given to option <paramref name="name"/> as <see cref="Number(ArgumentResult, double, bool, double)"/> reads it, or null with the number in <paramref name="value"/>.</summary>
    public static string? Number(string name, string text, double min, bool minExcluded, double max, out double value)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value))
        {
            value = 0;
            return $"{name}: '{text}' is not a number (write decimals with a point, as in 1.5).";
        }
        if (value < min || (minExcluded && value == min) || value > max)
        {
            value = 0;
            return $"{name}: {text} is out of range; it must be {(minExcluded ? "above" : "at least")} {Show(min)}{(max < double.MaxValue ? " and at most " + Show(max) : "")}.";
        }
        return null;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Integer(ArgumentResult result, int min = int.MinValue, int max = int.MaxValue) =>
        Checked(result, Integer(Name(result), Token(result), min, max, out int value), value);

    /// <summary>The error for <paramref name="text"/> given to option <paramref name="name"/> as <see cref="Integer(ArgumentResult, int, int)"/> reads it, or null with the number in <paramref name="value"/>.</summary>
    public static string? Integer(string name, string text, int min, int max, out int value)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            value = 0;
            return $"{name}: '{text}' is not a whole number from {Show(min)} to {Show(max)}.";
        }
        if (value < min || value > max)
        {
            value = 0;
            return $"{name}: {text} is out of range; it must be from {Show(min)} to {Show(max)}.";
        }
        return null;
    }

    /// <summary>A calendar date written YYYY-MM-DD, as in 2021-03-07.</summary>
    public static DateOnly Date(ArgumentResult result)
    {
        string text = Token(result);
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            result.AddError($"{Name(result)}: '{text}' is not a date written YYYY-MM-DD (as in 2021-03-07).");
            return default;
        }
        return date;
    }

    /// <summary>
    /// Splits a command line into the game's own arguments and its "--Online:Key=value" (or "--Online:Key value")
    /// deployment settings, which go to the online services and are never taken for options.
    /// </summary>
    public static (string[] Game, string[] OnlineSettings) SplitOnlineSettings(IReadOnlyList<string> args)
    {
        var game = new List<string>();
        var online = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--Online:", StringComparison.OrdinalIgnoreCase)) { game.Add(arg); continue; }
            online.Add(arg);
            if (!arg.Contains('=') && i + 1 < args.Count) online.Add(args[++i]);
        }
        return (game.ToArray(), online.ToArray());
    }

    private static T Checked<T>(ArgumentResult result, string? error, T value)
    {
        if (error is not null) result.AddError(error);
        return value;
    }

    private static string Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";

    private static string Name(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : result.Argument.Name;

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);
}
