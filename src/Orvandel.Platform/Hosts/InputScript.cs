using System.Globalization;
using System.Numerics;

namespace Orvandel.Platform;

public enum ScriptAction { Press, Move, Release, Key, Click, Shot, Wheel }

/// <summary>One timed line of an input script.</summary>
public sealed record ScriptEvent(double Seconds, ScriptAction Action, Vector2 Point, Key Key, string Path);

/// <summary>
/// Reads input scripts: one event per line, "SECONDS ACTION ARGS", with '#' starting a comment.
/// Actions: "press X Y", "move X Y", "release X Y" (screen pixels, origin top left), "key NAME" (pressed for one
/// frame), "click PATH" (a press and release on the centre of the interface object at that path, e.g.
/// "Canvas/Main Panel/Play Button"), "shot FILE.png" (a screenshot at the end of that frame, in a window),
/// "wheel N" (N notches of the mouse wheel in that frame, positive up; kept in the event's Point.X).
/// Seconds are unscaled time since start, finite and not negative. Bad lines are logged (shown escaped and cut
/// short) and skipped; the rest of the script plays.
/// </summary>
public static class InputScript
{
    public static List<ScriptEvent> Parse(string text, string sourceName = "input script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parsed = ParseLine(line);
            if (parsed is null) Log.Error($"{sourceName}, line {i + 1}: cannot read \"{ScriptText.Printable(line)}\"; the line is skipped.");
            else events.Add(parsed);
        }
        // A stable sort keeps lines of the same moment in the order they were written.
        return events.OrderBy(e => e.Seconds).ToList();
    }

    private static ScriptEvent? ParseLine(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return null;
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || !double.IsFinite(t)) return null;
        string rest = parts.Length > 2 ? parts[2].Trim() : "";
        switch (parts[1].ToLowerInvariant())
        {
            case "press": return Point(rest) is Vector2 p1 ? new(t, ScriptAction.Press, p1, Key.None, "") : null;
            case "move": return Point(rest) is Vector2 p2 ? new(t, ScriptAction.Move, p2, Key.None, "") : null;
            case "release": return Point(rest) is Vector2 p3 ? new(t, ScriptAction.Release, p3, Key.None, "") : null;
            case "key": return Enum.TryParse<Key>(rest, true, out var key) && key != Key.None ? new(t, ScriptAction.Key, default, key, "") : null;
            case "click": return rest.Length > 0 ? new(t, ScriptAction.Click, default, Key.None, rest) : null;
            case "wheel":
                return float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float notches) && float.IsFinite(notches) && notches != 0f
                    ? new(t, ScriptAction.Wheel, new Vector2(notches, 0f), Key.None, "") : null;
            case "shot": return rest.Length > 0 ? new(t, ScriptAction.Shot, default, Key.None, rest) : null;
            default: return null;
        }
    }

    private static Vector2? Point(string text)
    {
        var xy = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2) return null;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) return null;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return null;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return null;
        return new Vector2(x, y);
    }
}
