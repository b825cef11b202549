using Confetti.Platform.Core;
using Confetti.Platform.Packages.Analytics;

namespace Confetti.Game.Modules;

/// <summary>One parameter of an event: a text, a 64-bit integer or a double.</summary>
public readonly record struct Parameter
{
    public EventParameter Value { get; }
    public Parameter(string name, string value) => Value = EventParameter.Of(name, value);
    public Parameter(string name, long value) => Value = EventParameter.Of(name, value);
    public Parameter(string name, double value) => Value = EventParameter.Of(name, value);
    public string Key => Value.Name;
}

/// <summary>
/// The one way every part of the game sends an event. Each event carries "user_type" first. Until the provider has
/// started, events wait in a short queue and go out, in order, once it has; a run whose provider fails drops them.
/// Text values are cut to <see cref="MaxValueLength"/> characters, so a long link cannot bloat a record.
/// </summary>
public sealed class AnalyticsHandler : Behaviour
{
    public const int MaxValueLength = 100;
    public const int MaxQueued = 64;

    /// <summary>The stored user type (nothing in the game writes it).</summary>
    public static string UserType =>
        World.CurrentOrNull is { } w ? SettingsStore.Of(w).GetString(StoredSettings.UserType) ?? StoredSettings.UserTypeDefault : StoredSettings.UserTypeDefault;

    /// <summary>The same, with text parameters written as (key, value) pairs.</summary>
    public static void LogEvent(string eventName, (string Key, string Value) first, params (string Key, string Value)[] more)
    {
        var list = new Parameter[more.Length + 1];
        list[0] = new Parameter(first.Key, first.Value);
        for (int i = 0; i < more.Length; i++) list[i + 1] = new Parameter(more[i].Key, more[i].Value);
        LogEvent(eventName, list);
    }

    public static void LogEvent(string eventName, params Parameter[] parameters)
    {
        var w = World.CurrentOrNull;
        if (w == null) return;
        var list = new EventParameter[parameters.Length + 1];
        list[0] = EventParameter.Of("user_type", UserType);
        for (int i = 0; i < parameters.Length; i++) list[i + 1] = Capped(parameters[i].Value);
        w.Log.Info("Analytics: " + (parameters.Length == 0 ? eventName : eventName + " " + string.Join(", ", list.Skip(1).Select(p => p.Name + "=" + p.ValueText))));
        AnalyticsState.Of(w).Send(eventName, list);
    }

    static EventParameter Capped(EventParameter p) =>
        p.Kind == ParameterKind.Text && p.Text.Length > MaxValueLength ? p with { Text = p.Text[..MaxValueLength] } : p;

    /// <summary>An object or template name as an event value: ".prefab", "(Clone)", "/" and "./" removed, in that order.</summary>
    public static string RemovePrefabAndCloneText(string name) =>
        name.Replace(".prefab", "").Replace("(Clone)", "").Replace("/", "").Replace("./", "");
}

/// <summary>The analytics state of one world: the provider, whether it has started, and what waits for it.</summary>
public sealed class AnalyticsState
{
    readonly World _world;
    readonly List<(string Name, EventParameter[] Parameters)> _queue = new();
    bool _overflowLogged;

    AnalyticsState(World world) => _world = world;

    public static AnalyticsState Of(World world)
    {
        var s = world.GetService<AnalyticsState>();
        if (s == null) { s = new AnalyticsState(world); world.SetService(s); }
        return s;
    }

    public bool IsInitialized { get; private set; }
    /// <summary>The provider's check failed: nothing is sent this run.</summary>
    public bool Disabled { get; private set; }
    public IAnalyticsSdk? Sdk { get; private set; }
    public int Queued => _queue.Count;

    public void Send(string name, EventParameter[] parameters)
    {
        if (Disabled) return;
        if (IsInitialized && Sdk != null) { Sdk.LogEvent(name, parameters); return; }
        if (_queue.Count >= MaxQueuedEvents)
        {
            // The first events of a run (the open) matter most: later ones give way.
            if (!_overflowLogged) _world.Log.Warn($"Analytics: more than {MaxQueuedEvents} events before start-up, later ones dropped");
            _overflowLogged = true;
            return;
        }
        _queue.Add((name, parameters));
    }

    const int MaxQueuedEvents = AnalyticsHandler.MaxQueued;

    public void Started(IAnalyticsSdk sdk)
    {
        Sdk = sdk;
        IsInitialized = true;
        foreach (var (name, parameters) in _queue) sdk.LogEvent(name, parameters);
        _queue.Clear();
    }

    public void Failed()
    {
        Disabled = true;
        _queue.Clear();
    }
}

/// <summary>Starts the provider (the world's, else the desktop's local file) and lets queued events go.</summary>
public sealed class AnalyticsInitializer : Behaviour
{
    public static bool IsInitialized => World.CurrentOrNull is { } w && AnalyticsState.Of(w).IsInitialized;

    protected override void OnStart()
    {
        var world = World;
        var sdk = world.GetService<IAnalyticsSdk>();
        if (sdk == null)
        {
            sdk = new AnalyticsFile(world.DataRoot, world.Log);
            world.SetService(sdk);
        }
        // The answer may come on another thread: it is handed to the frame, which alone touches the state.
        sdk.CheckAndFixDependencies(status => world.Post(() => Checked(world, sdk, status)));
    }

    static void Checked(World world, IAnalyticsSdk sdk, DependencyStatus status)
    {
        var state = AnalyticsState.Of(world);
        if (state.IsInitialized || state.Disabled) return;
        if (status != DependencyStatus.Available)
        {
            world.Log.Error("Analytics could not start: " + status);
            state.Failed();
            return;
        }
        sdk.EnableCollection();
        sdk.ReportUncaughtExceptionsAsFatal();
        state.Started(sdk);
    }
}
