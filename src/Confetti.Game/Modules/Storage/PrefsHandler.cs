namespace Confetti.Game.Modules;

public enum PrefsAttribute { MusicStatus = 0, SoundsStatus = 1 }

/// <summary>The two player switches, music and sounds: stored as 1 (on) or 0 (off); a missing key means on.</summary>
public static class PrefsHandler
{
    public static readonly string[] attributes = [StoredSettings.Music, StoredSettings.Sounds];

    public static bool GetStatus(PrefsAttribute attribute)
    {
        var store = SettingsStore.Current;
        var key = attributes[(int)attribute];
        if (!store.HasKey(key)) SetPrefValue(attribute, true);
        return store.GetInt(key, 1) == 1;
    }

    public static void SetPrefValue(PrefsAttribute attribute, bool status) =>
        SettingsStore.Current.SetInt(attributes[(int)attribute], status ? 1 : 0);
}
