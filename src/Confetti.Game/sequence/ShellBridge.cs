using Confetti.Platform.Audio;
using Confetti.Platform.Core;

namespace Confetti.Game.Sequencing;

/// <summary>
/// The few shell services the sequence and the mini-games reach, in one place, each skipped when its service is
/// missing (a mini-game can run outside the app shell, in a test or a demo scene).
/// </summary>
internal static class ShellBridge
{
    public static bool HubExists => false;

    public static void PlaySound(AudioClip? clip) { _ = clip; }
    public static void PlaySoundWithVariation(AudioClip? clip) { _ = clip; }
    public static void ChangeBgSound(AudioClip? clip) { _ = clip; }
    public static void ChangeBgMusic(AudioClip? clip) { _ = clip; }
    public static void StopSound() { }
    public static void PlayRightSound() { }
    public static void PlayWrongSound() { }
    public static bool SoundsOn => true;

    public static bool TransitionsAvailable => false;
    public static void StartLoading(int transitionType) { _ = transitionType; }
    public static void StopLoading(Action? end) => end?.Invoke();

    public static void ShowBannerAd(bool show) { _ = show; }
    public static void ShowInterstitialAd() { }
    public static void ShowRateUsDialog() { }
    public static void ShowInternalIssuePopUp() { }

    public static void LogEvent(string name, params (string Key, string Value)[] parameters) { _ = name; _ = parameters; }
    public static string CleanName(string name) => name.Replace("(Clone)", "").Trim();

    public static bool AssetsReady => true;
    /// <summary>Starts loading a template by short name; false when it cannot be found (no callback follows then).</summary>
    public static bool LoadTemplate(string address, Action<Template> onLoaded)
    {
        var world = World.Current;
        var t = TemplateDirectory.Of(world).Find(address);
        if (t == null) { world.Log.Error("No asset found matching: " + address); return false; }
        // Arrives on the next frame, like a real asynchronous load.
        Confetti.Platform.Tweening.Tween.DelayedCall(world, 0, () => onLoaded(t));
        return true;
    }

    public static void LeaveGameScene() { }
    public static void ReloadGameScene(string sequenceName) { _ = sequenceName; }
}
