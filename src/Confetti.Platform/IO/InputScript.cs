using System.Globalization;
using System.Numerics;
using Confetti.Platform.Input;

namespace Confetti.Platform.IO;

public enum ScriptAction { Down, Up, Move, Key, Screenshot, Quit }

/// <summary>One timed line of an input script: seconds since start, an action, and its arguments (design pixels).</summary>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, Vector2 Position, Key Key, string? Path);

/// <summary>
/// A text file of timed events, one a line: "0.5 down 640 400", "0.55 up 640 400", "0.6 move 700 420",
/// "1.0 key F11", "2.0 screenshot /tmp/a.png", "3.0 quit". Blank lines and lines starting with '#' are skipped.
/// Events are returned sorted by time (stable for equal times).
/// </summary>
public static class InputScript
{
    public static List<ScriptEvent> Parse(string text, List<string>? errors = null)
    {
        var result = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (TryParseLine(parts, out var ev)) result.Add(ev);
            else errors?.Add($"line {n + 1}: cannot read \"{line}\"");
        }
        // OrderBy is stable: equal times keep file order.
        return result.OrderBy(e => e.Time).ToList();
    }

    static bool TryParseLine(string[] p, out ScriptEvent ev)
    {
        ev = default;
        if (p.Length < 2 || !double.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsNaN(t)) return false;
        switch (p[1].ToLowerInvariant())
        {
            case "down" or "up" or "move":
                if (p.Length != 4 || !TryFloat(p[2], out var x) || !TryFloat(p[3], out var y)) return false;
                var action = p[1].ToLowerInvariant() switch { "down" => ScriptAction.Down, "up" => ScriptAction.Up, _ => ScriptAction.Move };
                ev = new ScriptEvent(t, action, new Vector2(x, y), Key.None, null);
                return true;
            case "key":
                if (p.Length != 3 || !Enum.TryParse<Key>(p[2], true, out var k) || k == Key.None) return false;
                ev = new ScriptEvent(t, ScriptAction.Key, default, k, null);
                return true;
            case "screenshot":
                if (p.Length < 3) return false;
                ev = new ScriptEvent(t, ScriptAction.Screenshot, default, Key.None, string.Join(' ', p, 2, p.Length - 2));
                return true;
            case "quit":
                if (p.Length != 2) return false;
                ev = new ScriptEvent(t, ScriptAction.Quit, default, Key.None, null);
                return true;
            default:
                return false;
        }
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
