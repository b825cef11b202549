using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>Build indices of the screens.</summary>
public static class MenuSceneIndex
{
    public const int Splash = 0, Home = 1, Selection = 2, SubSelection = 3, Game = 4, MoreApps = 6;
}

/// <summary>The shared sounds the menus use.</summary>
public enum MenuSound { ButtonClick, PlayButtonClick, WrongFeedback }

/// <summary>
/// The shell services the menus reach, in one place. Each call is skipped (or done the plain way) when its service is
/// missing, so a screen also runs in a bare test world.
/// </summary>
internal static class MenuShell
{
    static World W => World.Current;

    public static void PlaySound(MenuSound sound)
    {
        var clip = W.Audio.Load(Path.Combine(W.ContentRoot, "Audios", sound + ".ogg"), W.Log);
        if (clip != null) W.Audio.Play(clip, 1f, 1f, false);
    }
    public static void PlayDefaultBgMusic() { }

    /// <summary>Plays a sound of content/Audios by name.</summary>
    public static void PlayClip(string name)
    {
        var path = Path.Combine(W.ContentRoot, "Audios", name + ".ogg");
        var clip = W.Audio.Load(path, W.Log);
        if (clip != null) W.Audio.Play(clip, 1f, 1f, false);
    }

    public static void BlockTouch(bool value, object requester) { _ = value; _ = requester; }

    public static void SwitchScene(int scene, Action? behindLoading)
    {
        behindLoading?.Invoke();
        W.Scenes.LoadSceneAsync(scene);
    }

    public static void SwitchSceneAndWait(int scene, bool showLoading, Action? behindLoading)
    {
        _ = showLoading;
        behindLoading?.Invoke();
        W.Scenes.LoadSceneAsync(scene);
    }

    public static void RevealScene() { }
    public static void StartLoading() { }
    public static void ShowInternalIssuePopUp() => W.Log.Info("Menus: internal error pop-up shown");
    public static void ShowSettingsBehindGate() { }

    public static void ShowBanner(bool show) { _ = show; }
    public static void ShowInterstitialAd() { }

    public static void LogEvent(string name, params (string Key, string Value)[] parameters)
    {
        _ = name; _ = parameters;
    }

    /// <summary>Turns a template or instance name into an event value.</summary>
    public static string CleanName(string s) =>
        s.Replace(".prefab", "").Replace("(Clone)", "").Replace("/", "").Replace("./", "");

    public static bool AssetsReady => MenuTemplateSource.Of(W).Ready;

    /// <summary>A short name names a template when it is not empty and matches an identifier (first match wins).</summary>
    public static bool TemplateExists(string address) => address.Length > 0 && Find(address) != null;

    static Template? Find(string address) => MenuTemplateSource.Of(W).Find(address) ?? Sequencing.TemplateDirectory.Of(W).Find(address);

    /// <summary>Starts loading a template by short name; false (after one log line) when refused.</summary>
    public static bool LoadTemplate(string address, Action<Template?> onLoaded)
    {
        var src = MenuTemplateSource.Of(W);
        if (!src.Ready) { W.Log.Error("Asset helper is not yet initialized"); return false; }
        var t = address.Length == 0 ? null : Find(address);
        if (t == null) { W.Log.Error("No asset found matching: " + address); return false; }
        onLoaded(t);
        return true;
    }

    public static bool HasSequenceHandler(SceneObject sequence) => sequence.GetComponentInChildren<Sequencing.GameSequenceHandler>(true) != null;

    public static void StopMiniGameSounds()
    {
        foreach (var a in W.FindAll<Sequencing.MiniGameAudioHandler>()) a.StopSound();
    }

    public static bool HasSelectionScreenScrolled
    {
        get => MenuState.Current.HasSelectionScreenScrolled;
        set => MenuState.Current.HasSelectionScreenScrolled = value;
    }
}

/// <summary>Templates by identifier for worlds without the shell's catalogue.</summary>
public sealed class MenuTemplateSource
{
    readonly List<(string Id, Template Template)> _entries = new();
    public bool Ready = true;

    public static MenuTemplateSource Of(World world)
    {
        var s = world.GetService<MenuTemplateSource>();
        if (s == null) { s = new MenuTemplateSource(); world.SetService(s); }
        return s;
    }

    public void Add(string id, Template template) => _entries.Add((id, template));

    public Template? Find(string shortName)
    {
        foreach (var (id, t) in _entries) if (id.Contains(shortName, StringComparison.Ordinal)) return t;
        return null;
    }
}
