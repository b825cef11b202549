using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

public enum PrefsAttribute { MusicStatus = 0, SoundsStatus = 1 }

/// <summary>
/// The two player switches, music and sounds: stored as 1 (on) or 0 (off); a missing key means on. A hand-edited
/// value is read for what it plainly says (false, "off", 0 are off) and stored back as 1 or 0; anything else means on,
/// with one log line.
/// </summary>
public static class PrefsHandler
{
    public static readonly string[] attributes = [StoredSettings.Music, StoredSettings.Sounds];

    public static bool GetStatus(PrefsAttribute attribute)
    {
        var store = SettingsStore.Current;
        var key = attributes[(int)attribute];
        if (!store.HasKey(key)) { SetPrefValue(attribute, true); return true; }
        if (store.IsInt(key, 1)) return true;
        if (store.IsInt(key, 0)) return false;
        var status = store.GetSwitch(key);
        if (status == null)
            World.Current.Log.Warn($"Setting \"{key}\" holds a value that is not on or off, using on");
        SetPrefValue(attribute, status ?? true);
        return status ?? true;
    }

    public static void SetPrefValue(PrefsAttribute attribute, bool status) =>
        SettingsStore.Current.SetInt(attributes[(int)attribute], status ? 1 : 0);
}
