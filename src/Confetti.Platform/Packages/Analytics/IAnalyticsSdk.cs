using System.Globalization;

namespace Confetti.Platform.Packages.Analytics;

public enum ParameterKind { Text, Integer, Number }

/// <summary>One named value of an event: a text, a 64-bit integer or a double.</summary>
public readonly record struct EventParameter(string Name, ParameterKind Kind, string Text, long Integer, double Number)
{
    public static EventParameter Of(string name, string value) => new(name, ParameterKind.Text, value, 0, 0);
    public static EventParameter Of(string name, long value) => new(name, ParameterKind.Integer, "", value, 0);
    public static EventParameter Of(string name, double value) => new(name, ParameterKind.Number, "", 0, value);

    public string ValueText => Kind switch
    {
        ParameterKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        ParameterKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        _ => Text,
    };
}

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>
/// Where events go. The dependency check may answer on another thread; whoever handles the answer only sets flags.
/// </summary>
public interface IAnalyticsSdk
{
    void CheckAndFixDependencies(Action<DependencyStatus> onDone);
    void EnableCollection();
    /// <summary>Uncaught exceptions are reported as fatal (a local provider may keep nothing).</summary>
    void ReportUncaughtExceptionsAsFatal();
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
}

/// <summary>The headless twin: remembers every event; the dependency check answers at once or when told.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    Action<DependencyStatus>? _pending;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public bool HoldCheck { get; set; }
    public bool CollectionEnabled { get; private set; }
    public bool CrashesFatal { get; private set; }
    public List<(string Name, EventParameter[] Parameters)> Events { get; } = new();

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone)
    {
        if (HoldCheck) { _pending = onDone; return; }
        onDone(Status);
    }

    public void CompleteCheck()
    {
        var p = _pending;
        _pending = null;
        p?.Invoke(Status);
    }

    public void EnableCollection() => CollectionEnabled = true;
    public void ReportUncaughtExceptionsAsFatal() => CrashesFatal = true;
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) => Events.Add((name, parameters.ToArray()));
}
