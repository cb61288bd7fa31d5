/*
 * Reads the version from the assembly's metadata once, in a static initialiser, and serves that
 * string from then on.
 */
using System.Reflection;

namespace Orvandel;

/// <summary>The game's version as the project sets it, for instance "0.3.0".</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // Cuts build metadata off at the first plus, so "0.3.0+abc" becomes "0.3.0".
        int plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
