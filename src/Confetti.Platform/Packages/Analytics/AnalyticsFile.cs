using System.Text;
using System.Text.Json;
using Confetti.Platform.Core;

namespace Confetti.Platform.Packages.Analytics;

/// <summary>
/// The desktop's provider: every event becomes one JSON line in the data folder and nowhere else. Two files rotate —
/// the current one and the one before — each at most half of <see cref="MaxKeptBytes"/>, so at most that much is ever
/// kept. A line holds the time (UTC), the event name and its parameters; nothing identifies the machine or the child.
/// A write that fails costs one log line and the event.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";
    public const long MaxKeptBytes = 1 << 20;
    public const long MaxFileBytes = MaxKeptBytes / 2;

    readonly string _folder;
    readonly EngineLog _log;
    readonly Func<DateTimeOffset> _now;
    bool _failedOnce;

    public AnalyticsFile(string folder, EngineLog log, Func<DateTimeOffset>? now = null)
    {
        _folder = folder;
        _log = log;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string CurrentPath => Path.Combine(_folder, FileName);
    public string OlderPath => Path.Combine(_folder, OlderFileName);

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);
    public void EnableCollection() { }
    public void ReportUncaughtExceptionsAsFatal() { }

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters)
    {
        var line = Line(_now(), name, parameters);
        try
        {
            Directory.CreateDirectory(_folder);
            var current = new FileInfo(CurrentPath);
            if (current.Exists && current.Length + line.Length > MaxFileBytes) File.Move(CurrentPath, OlderPath, overwrite: true);
            using var fs = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_failedOnce) return;
            _failedOnce = true;
            _log.Warn($"Play records could not be written to {CurrentPath}: {e.Message}");
        }
    }

    /// <summary>One event as a line of UTF-8 JSON with its newline.</summary>
    public static byte[] Line(DateTimeOffset at, string name, IReadOnlyList<EventParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("at", at.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case ParameterKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                    case ParameterKind.Number:
                        if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number); else w.WriteNull(p.Name);
                        break;
                    default: w.WriteString(p.Name, p.Text); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
