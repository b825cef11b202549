/*
 * Reads a JSON page description into a record of page name, size and colours, refusing the whole
 * document at the first fault. Load wraps Read and turns a refusal into a logged warning and a
 * null result, while Read hands the reason back to its caller. TryHex and IsPlainName judge the
 * text fields for Read, and AreaLocal turns a stored pixel point into an offset on the displayed
 * page.
 */
using System.Numerics;
using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.IO;

namespace Confetti.Game.GameTemplates.ColorByNumber;

/// <summary>
/// A color-by-number page: the coloring page it uses and its colours in button order, each with the areas that take
/// it, as points inside them in page pixels (x right, y down, on a page of <see cref="Size"/> pixels).
/// </summary>
public sealed record NumberPageDocument(string Page, float Size, IReadOnlyList<(Color Color, IReadOnlyList<Vector2> Areas)> Colors)
{
    /// <summary>An area's point as a page-local world offset from the page's centre, the page <paramref name="height"/> tall.</summary>
    public Vector3 AreaLocal(Vector2 area, float height)
    {
        // Scales pixels to world units and flips y, since page pixels run down. With Size 2048 and
        // height 6.4, s is 0.003125, so area (0, 0) gives (-3.2, 3.2, 0), the top left corner.
        float s = height / Size;
        return new Vector3((area.X - Size / 2) * s, (Size / 2 - area.Y) * s, 0);
    }

    public static NumberPageDocument? Load(EngineLog log, string path)
    {
        var page = Read(path, out var problem);
        if (page == null) log.Warn($"Color by number page \"{LogText.Clip(Path.GetFileName(path))}\" refused: {problem}");
        return page;
    }

    public static NumberPageDocument? Read(string path, out string? problem)
    {
        using var doc = DocumentReader.ReadJson(path, out problem);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { problem = "is not an object"; return null; }
        if (!DocumentReader.TryGetField(root, "page", out var p) || !DocumentReader.TryGetText(p, out var page) || !IsPlainName(page))
        {
            problem = "has no \"page\" (a plain name of letters, digits and _)";
            return null;
        }
        // Stays in force when the field is absent, because the failed look-up skips the checks
        // after it.
        float size = 2048;
        if (DocumentReader.TryGetField(root, "size", out var s) && (s.ValueKind != JsonValueKind.Number || !s.TryGetSingle(out size) || !float.IsFinite(size) || size <= 0))
        {
            problem = "has a \"size\" that is not a positive number";
            return null;
        }
        if (!DocumentReader.TryGetField(root, "colors", out var cs) || cs.ValueKind != JsonValueKind.Array || cs.GetArrayLength() == 0)
        {
            problem = "has no \"colors\"";
            return null;
        }
        var colors = new List<(Color, IReadOnlyList<Vector2>)>();
        foreach (var c in cs.EnumerateArray())
        {
            // Counted from 1 for the messages; colors grows only after a whole entry has passed,
            // so this is the entry's place in the array.
            int n = colors.Count + 1;
            if (c.ValueKind != JsonValueKind.Object || !DocumentReader.TryGetField(c, "color", out var h) || !DocumentReader.TryGetText(h, out var hex) || !TryHex(hex, out var color))
            {
                problem = $"colour {n} has no \"color\" like \"#FF5A8A\"";
                return null;
            }
            if (!DocumentReader.TryGetField(c, "areas", out var az) || az.ValueKind != JsonValueKind.Array || az.GetArrayLength() == 0)
            {
                problem = $"colour {n} has no \"areas\"";
                return null;
            }
            var areas = new List<Vector2>();
            foreach (var a in az.EnumerateArray())
            {
                // Both coordinates run from 0 up to but not including size: with 2048, 2047.5
                // passes and 2048 is refused. Size must therefore be read before the colours.
                if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2 || a[0].ValueKind != JsonValueKind.Number || a[1].ValueKind != JsonValueKind.Number
                    || !a[0].TryGetSingle(out var x) || !a[1].TryGetSingle(out var y) || !(x >= 0 && x < size && y >= 0 && y < size))
                {
                    problem = $"colour {n}: area {areas.Count + 1} is not a point [x, y] on the page";
                    return null;
                }
                areas.Add(new Vector2(x, y));
            }
            colors.Add((color, areas));
        }
        return new NumberPageDocument(page, size, colors);
    }

    static bool TryHex(string hex, out Color color)
    {
        color = default;
        // The # is optional, but six hex digits must remain: FF5A8A passes and #FFF is refused.
        var h = hex.TrimStart('#');
        if (h.Length != 6 || !h.All(char.IsAsciiHexDigit)) return false;
        color = Color.FromHex(h);
        return true;
    }

    /// <summary>
    /// Allows 1 to 64 ASCII characters, so a name can hold no dot, space or path separator.
    /// </summary>
    static bool IsPlainName(string s) => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
