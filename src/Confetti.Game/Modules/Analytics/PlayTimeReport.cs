using System.Globalization;
using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.IO;
using Confetti.Platform.Packages.Analytics;

namespace Confetti.Game.Modules;

/// <summary>
/// What the grown-ups' play-time page shows, read from the play records in the data folder: minutes played on each of
/// the last <see cref="Days"/> days (from the app's open and resume to its pause and quit) and the games chosen most.
/// A damaged line is passed over; a missing or unreadable file is an empty report (one log line for the unreadable).
/// </summary>
public sealed class PlayTimeReport
{
    public const int Days = 14;
    public const int Favourites = 3;
    /// <summary>A stretch longer than this lost its end (the app was killed); it is not counted.</summary>
    static readonly TimeSpan LongestStretch = TimeSpan.FromHours(6);

    /// <summary>Minutes per day, oldest first; the last is today.</summary>
    public double[] MinutesPerDay { get; } = new double[Days];
    public DateOnly FirstDay { get; private set; }
    public List<(string Name, int Times)> Favourite { get; } = new();
    public bool IsEmpty => MinutesPerDay.All(m => m <= 0) && Favourite.Count == 0;

    static readonly HashSet<string> Starts = ["first_app_open", "app_open", "app_resumed"];
    static readonly HashSet<string> Ends = ["app_paused", "app_quit"];

    public static PlayTimeReport Read(World world, DateTime? now = null) =>
        Read(world.DataRoot, world.Log, now ?? DateTime.Now);

    public static PlayTimeReport Read(string folder, EngineLog log, DateTime now)
    {
        var report = new PlayTimeReport { FirstDay = DateOnly.FromDateTime(now).AddDays(1 - Days) };
        var chosen = new Dictionary<string, int>(StringComparer.Ordinal);
        DateTime? open = null;
        foreach (var name in new[] { AnalyticsFile.OlderFileName, AnalyticsFile.FileName })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            // A little above the rotation size: the file may have grown by a line since.
            var bytes = DocumentReader.ReadBytes(path, AnalyticsFile.MaxFileBytes + 64 * 1024, out var problem);
            if (bytes == null) { log.Warn($"Play records {path} {problem}"); continue; }
            foreach (var line in Lines(bytes))
            {
                if (!TryRead(line, out var at, out var ev, out var game)) continue;
                var local = at.ToLocalTime();
                if (Starts.Contains(ev)) open = local;
                else if (Ends.Contains(ev) && open is { } from)
                {
                    if (local > from && local - from <= LongestStretch) report.Add(from, local);
                    open = null;
                }
                else if (ev == "sub_category_selected" && game.Length > 0 && DateOnly.FromDateTime(local) >= report.FirstDay)
                    chosen[game] = chosen.GetValueOrDefault(game) + 1;
            }
        }
        foreach (var (game, times) in chosen.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(Favourites))
            report.Favourite.Add((game, times));
        return report;
    }

    /// <summary>Adds a stretch of play, split at midnight, to the days it falls on.</summary>
    void Add(DateTime from, DateTime to)
    {
        while (from < to)
        {
            var midnight = from.Date.AddDays(1);
            var end = to < midnight ? to : midnight;
            int day = DateOnly.FromDateTime(from).DayNumber - FirstDay.DayNumber;
            if (day >= 0 && day < Days) MinutesPerDay[day] += (end - from).TotalMinutes;
            from = end;
        }
    }

    static IEnumerable<ReadOnlyMemory<byte>> Lines(byte[] bytes)
    {
        int start = 0;
        for (int i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != (byte)'\n') continue;
            if (i > start) yield return new ReadOnlyMemory<byte>(bytes, start, i - start);
            start = i + 1;
        }
    }

    static bool TryRead(ReadOnlyMemory<byte> line, out DateTime at, out string ev, out string game)
    {
        at = default; ev = ""; game = "";
        try
        {
            using var doc = JsonDocument.Parse(line, DocumentReader.JsonOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!DocumentReader.TryGetField(root, "at", out var atField) || !DocumentReader.TryGetText(atField, out var atText)) return false;
            if (!DateTime.TryParse(atText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out at)) return false;
            at = DateTime.SpecifyKind(at, DateTimeKind.Utc);
            if (!DocumentReader.TryGetField(root, "event", out var evField) || !DocumentReader.TryGetText(evField, out ev)) return false;
            if (ev == "sub_category_selected" && DocumentReader.TryGetField(root, "params", out var ps) && ps.ValueKind == JsonValueKind.Object
                && DocumentReader.TryGetField(ps, "sub_category_name", out var g) && DocumentReader.TryGetText(g, out var name))
                game = name;
            return true;
        }
        catch (Exception e) when (DocumentReader.IsJsonFailure(e)) { return false; }
    }

    /// <summary>A game's record name for people: "DressUpGameSequence" reads "Dress Up Game".</summary>
    public static string Readable(string name)
    {
        if (name.EndsWith("Sequence", StringComparison.Ordinal) && name.Length > "Sequence".Length) name = name[..^"Sequence".Length];
        var sb = new System.Text.StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // A word starts at a capital after a small letter, or at the last capital of a run ("AMole": "A Mole").
            bool starts = i > 0 && char.IsUpper(c) && name[i - 1] != ' ' && name[i - 1] != '_'
                          && (!char.IsUpper(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1])));
            if (starts) sb.Append(' ');
            sb.Append(c == '_' ? ' ' : c);
        }
        return sb.ToString().Trim();
    }
}
