using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>The app's log: lines carry the hub's prefix and are written only while the hub's showLog is on.</summary>
public static class Log
{
    public const string Prefix = "Plugin Manager: ";

    public static void Print(string msg) => Write(msg);

    /// <summary>Same level as <see cref="Print"/>: the hub's errors are informational.</summary>
    public static void PrintError(string msg) => Write(msg);

    static void Write(string msg)
    {
        var hub = PluginManager.Instance;
        if (hub == null || !hub.showLog) return;
        hub.World.Log.Info(Prefix + msg);
    }
}

/// <summary>Writes a message as an information line; content binds events to it.</summary>
public sealed class MonoLogger : Behaviour
{
    public void Log(string message) => World.Log.Info(message);
}

/// <summary>Development-only diagnostics: off in the shipped app.</summary>
public static class ObjectExtensions
{
#if DEBUG
    public static readonly bool Enabled = true;
#else
    public static readonly bool Enabled = false;
#endif

    public static void LogInEditor(this object _, string message, LogLevel logType = LogLevel.Info,
        [System.Runtime.CompilerServices.CallerMemberName] string caller = "",
        [System.Runtime.CompilerServices.CallerFilePath] string path = "")
    {
        if (!Enabled) return;
        World.CurrentOrNull?.Log.Write(logType, $"{message} ({caller} in {Path.GetFileName(path)})");
    }
}
