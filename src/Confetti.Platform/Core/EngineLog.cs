namespace Confetti.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>The world's log: lines go to the sink (console by default) and are kept for tests to read.</summary>
public sealed class EngineLog
{
    readonly List<(LogLevel Level, string Text)> _lines = new();
    public Action<LogLevel, string>? Sink { get; set; } = (level, text) =>
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(text); else Console.Error.WriteLine(text);
    };

    /// <summary>How many lines are kept; older ones are dropped.</summary>
    public int Capacity { get; set; } = 2000;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Safe from any thread: art that fails on a worker logs from there.</summary>
    public void Write(LogLevel level, string text)
    {
        lock (_lines)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 4);
            _lines.Add((level, text));
            Sink?.Invoke(level, text);
        }
    }

    public bool Contains(string fragment) => _lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => _lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => _lines.Clear();
}
