using System.Numerics;
using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.GameTemplates.ConnectDots;

/// <summary>
/// A connect-the-dots figure: the picture it reveals and its dots in drawing order, in the picture's own pixels
/// (x right, y down, inside a square of <see cref="Size"/>). A figure needs two dots at least, else there is no line.
/// </summary>
public sealed record FigureDocument(string Picture, float Size, IReadOnlyList<Vector2> Dots)
{
    public const int MinDots = 2;

    /// <summary>A dot as a picture-local world point, the picture <paramref name="height"/> units tall and centred.</summary>
    public Vector3 DotLocal(int k, float height)
    {
        var d = Dots[k];
        float s = height / Size;
        return new Vector3((d.X - Size / 2) * s, (Size / 2 - d.Y) * s, 0);
    }

    /// <summary>Reads and checks a figure file; null and one warning naming the file when it cannot be played.</summary>
    public static FigureDocument? Load(EngineLog log, string path)
    {
        var figure = Read(path, out var problem);
        if (figure == null) log.Warn($"Figure \"{LogText.Clip(Path.GetFileName(path))}\" refused: {problem}");
        return figure;
    }

    public static FigureDocument? Read(string path, out string? problem)
    {
        using var doc = DocumentReader.ReadJson(path, out problem);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { problem = "is not an object"; return null; }
        if (!DocumentReader.TryGetField(root, "picture", out var p) || !DocumentReader.TryGetText(p, out var picture) || !IsPlainName(picture))
        {
            problem = "has no \"picture\" (a plain name of letters, digits and _)";
            return null;
        }
        float size = 512;
        if (DocumentReader.TryGetField(root, "size", out var s))
        {
            if (s.ValueKind != JsonValueKind.Number || !s.TryGetSingle(out size) || !float.IsFinite(size) || size <= 0)
            {
                problem = "has a \"size\" that is not a positive number";
                return null;
            }
        }
        if (!DocumentReader.TryGetField(root, "dots", out var ds) || ds.ValueKind != JsonValueKind.Array)
        {
            problem = "has no \"dots\" list";
            return null;
        }
        var dots = new List<Vector2>();
        foreach (var d in ds.EnumerateArray())
        {
            if (d.ValueKind != JsonValueKind.Array || d.GetArrayLength() != 2
                || d[0].ValueKind != JsonValueKind.Number || d[1].ValueKind != JsonValueKind.Number
                || !d[0].TryGetSingle(out var x) || !d[1].TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y))
            {
                problem = $"dot {dots.Count + 1} is not a pair of numbers [x, y]";
                return null;
            }
            dots.Add(new Vector2(x, y));
        }
        if (dots.Count < MinDots) { problem = $"has {dots.Count} dot(s), a figure needs at least {MinDots}"; return null; }
        return new FigureDocument(picture, size, dots);
    }

    static bool IsPlainName(string s) => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
