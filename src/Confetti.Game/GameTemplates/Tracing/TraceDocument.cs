/*
 * Turns a tracing JSON file into checked stroke data and then into scene geometry. Load reads the
 * file and hands its root to Parse, which takes the strokes one by one through ParseStroke,
 * ReadPoints and ReadPoint; the first failed check refuses the whole document with a reason that
 * Load logs. Build is a separate, later step that places the accepted strokes under a
 * GeometryContainer, which makes polylines of them on its first frame or when asked.
 */
using System.Numerics;
using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.GameTemplates.Tracing;

/// <summary>One stroke as written in a document: a line, a cubic curve (start, two control points, end) or a dot.</summary>
public sealed record TraceStroke(Type Kind, Vector2[] Points, bool ShouldContinue);

/// <summary>
/// A figure to trace, read from "Json/Tracing/...": its strokes in the order and direction a child is taught, in a
/// 100 × 100 box with y up, and the word whose picture cheers the child at the end (with how many of it, for numbers).
/// </summary>
public sealed record TraceDocument(string Id, string Figure, string Word, string WordPicture, int Count, TraceStroke[] Strokes)
{
    public const float Box = 100;
    /// <summary>Points may reach a little past the box (a tail, a dot above a letter), no further.</summary>
    const float Margin = 20;

    public static string PathOf(World world, string relative) => Path.Combine(world.ContentRoot, "Json", "Tracing", relative);

    /// <summary>Reads and checks a document; a bad one costs one warning naming the file and what is wrong in it.</summary>
    public static TraceDocument? Load(World world, string relative)
    {
        var path = PathOf(world, relative);
        // Parse puts what it needs into strings and arrays of its own, so the result outlives the
        // JSON document disposed here.
        using var doc = DocumentReader.ReadJson(path, out var problem);
        TraceDocument? result = null;
        if (doc != null)
        {
            try { result = Parse(Path.GetFileNameWithoutExtension(relative), doc.RootElement, out problem); }
            catch (Exception e) when (DocumentReader.IsJsonFailure(e)) { problem = "cannot be read (" + e.Message + ")"; }
        }
        if (result == null) world.Log.Warn($"Tracing document \"{LogText.Clip(relative)}\" refused: {problem}");
        return result;
    }

    /// <summary>
    /// A null result comes with a problem text, and a document with a null one.
    /// </summary>
    public static TraceDocument? Parse(string id, JsonElement root, out string? problem)
    {
        problem = null;
        if (root.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        // A missing or non-text field reads as an empty string and does not refuse the document.
        string Text(string key) => DocumentReader.TryGetField(root, key, out var e) && DocumentReader.TryGetText(e, out var t) ? t : "";
        // Missing, non-numeric or fractional counts become 0: 2.5 fails TryGetInt32 and gives 0,
        // while 21 is read and then refused by the range check.
        int count = DocumentReader.TryGetField(root, "count", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var n) ? n : 0;
        if (count is < 0 or > 20) { problem = "count is out of range (0 to 20)"; return null; }
        if (!DocumentReader.TryGetField(root, "strokes", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            problem = "has no strokes";
            return null;
        }
        var strokes = new List<TraceStroke>();
        int index = 0;
        foreach (var s in list.EnumerateArray())
        {
            // Counted before parsing, so messages number the strokes from 1.
            index++;
            var stroke = ParseStroke(s, out var why);
            if (stroke == null) { problem = $"stroke {index} {why}"; return null; }
            // A joined stroke must start within half a box unit of the previous end: after an end
            // at (50, 50), a start at (50.4, 50) passes and (50.6, 50) is refused. The first
            // stroke has no predecessor, so its flag is kept unchecked.
            if (stroke.ShouldContinue && strokes.Count > 0 && Vector2.Distance(strokes[^1].Points[^1], stroke.Points[0]) > 0.5f)
            {
                problem = $"stroke {index} continues from a point where the stroke before it does not end";
                return null;
            }
            strokes.Add(stroke);
        }
        return new TraceDocument(id, Text("figure"), Text("word"), Text("wordPicture"), count, strokes.ToArray());
    }

    static TraceStroke? ParseStroke(JsonElement s, out string why)
    {
        why = "is not an object";
        if (s.ValueKind != JsonValueKind.Object) return null;
        bool joined = DocumentReader.TryGetField(s, "continue", out var j) && j.ValueKind == JsonValueKind.True;
        (string Key, Type Kind, int Points)[] kinds = [("line", Type.Line, 2), ("curve", Type.Curve, 4), ("dot", Type.Dot, 1)];
        foreach (var (key, kind, wanted) in kinds)
        {
            if (!DocumentReader.TryGetField(s, key, out var e)) continue;
            // A dot is written as a bare [x, y], the other kinds as an array of such pairs.
            var points = kind == Type.Dot ? ReadPoint(e) is Vector2 p ? [p] : null : ReadPoints(e, wanted);
            if (points == null)
            {
                why = $"is a {key} without {(wanted == 1 ? "one point" : $"{wanted} points")} [x, y] inside the box";
                return null;
            }
            // A dot is stored as two equal points and skips the length check, which it could not
            // pass.
            if (kind == Type.Dot) points = [points[0], points[0]];
            else if (Vector2.Distance(points[0], points[^1]) < 0.5f && (kind == Type.Line || points.All(q => Vector2.Distance(q, points[0]) < 0.5f)))
            {
                why = $"is a {key} of no length";
                return null;
            }
            return new TraceStroke(kind, points, joined);
        }
        why = "is neither a line, a curve nor a dot";
        return null;
    }

    static Vector2[]? ReadPoints(JsonElement e, int wanted)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != wanted) return null;
        var points = new Vector2[wanted];
        int i = 0;
        foreach (var p in e.EnumerateArray())
        {
            if (ReadPoint(p) is not Vector2 v) return null;
            points[i++] = v;
        }
        return points;
    }

    static Vector2? ReadPoint(JsonElement p)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) return null;
        if (p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number) return null;
        var v = new Vector2(p[0].GetSingle(), p[1].GetSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return null;
        // Both axes accept -20 to 120, ends included.
        if (v.X < -Margin || v.X > Box + Margin || v.Y < -Margin || v.Y > Box + Margin) return null;
        return v;
    }

    /// <summary>Makes one stroke object per stroke under the container, points scaled from the box to <paramref name="size"/> world units.</summary>
    public void Build(GeometryContainer container, float size)
    {
        var world = container.World;
        int k = 0;
        foreach (var s in Strokes)
        {
            k++;
            var o = world.CreateObject($"Stroke {k}", container.SceneObject);
            // Centres the box on the container's origin: with size 5, (50, 50) becomes (0, 0) and
            // (100, 50) becomes (2.5, 0).
            Vector3 L(Vector2 p) => new((p.X - Box / 2) / Box * size, (p.Y - Box / 2) / Box * size, 0);
            Geometry g = s.Kind switch
            {
                Type.Curve => o.AddComponent<Curve>(c => { c.StartTangent = L(s.Points[1]); c.EndTangent = L(s.Points[2]); }),
                Type.Dot => o.AddComponent<Dot>(),
                _ => o.AddComponent<Line>(),
            };
            g.Name = $"{Figure} {k}";
            g.ShouldContinue = s.ShouldContinue;
            g.Start = L(s.Points[0]);
            g.End = L(s.Points[^1]);
            // List order is tracing order, and ShouldContinue refers to the entry just before.
            container.Objects.Add(g);
        }
    }
}
