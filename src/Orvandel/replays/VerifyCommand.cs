using System.CommandLine;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// "verify FILE...": replays each recorded run headless and prints one line per file (claimed score and level,
/// reproduced score and level, verdict); the exit code is 0 only when every file reproduces its claim.
/// </summary>
public static class VerifyCommand
{
    public static Command Create()
    {
        var files = new Argument<string[]>("FILE") { Description = "Recorded runs (.orvrun) to verify.", Arity = ArgumentArity.OneOrMore };
        var command = new Command("verify", "Replay recorded runs headless and check that each ends as its file claims.") { files };
        command.SetAction(parsed => Run(parsed.GetValue(files) ?? [], parsed.InvocationConfiguration.Output));
        return command;
    }

    public static int Run(IReadOnlyList<string> paths, TextWriter output)
    {
        bool allVerified = true;
        bool wasToConsole = Log.ToConsole;
        // The game's own log lines during the replays would bury the verdicts.
        Log.ToConsole = false;
        try
        {
            foreach (var path in paths)
            {
                var result = Verify(path);
                allVerified &= result.Accepted;
                output.WriteLine(result.Line(ScriptTextOf(path)));
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
        return allVerified ? 0 : 1;
    }

    private static RunVerification Verify(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new RunVerification(null, null, false, "no such file");
            if (info.Length > RunFile.MaxFileBytes) return new RunVerification(null, null, false, $"the file is larger than {RunFile.MaxFileBytes >> 20} MB");
            return RunVerifier.Verify(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new RunVerification(null, null, false, "cannot read the file (" + e.Message.TrimEnd('.') + ")");
        }
    }

    // A file name may hold anything; the terminal gets it without control characters.
    private static string ScriptTextOf(string path) => new(path.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
