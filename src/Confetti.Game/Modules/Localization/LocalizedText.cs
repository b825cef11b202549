using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// Keeps the text widget on its object in the player's language: read when it starts and again whenever the language
/// changes. <see cref="argument"/> fills a "{0}" in the text (the version number, say).
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    public string defaultText = "";
    public string? argument;

    LocalizationManager? _manager;

    protected override void OnStart()
    {
        _manager = LocalizationManager.Of(World);
        _manager.onLanguageChanged.AddListener(Apply);
        Apply();
    }

    protected override void OnDestroyed() => _manager?.onLanguageChanged.RemoveListener(Apply);

    public void Apply()
    {
        var text = GetComponent<UIText>();
        if (text == null) return;
        var m = _manager ?? LocalizationManager.Of(World);
        text.Text = argument == null ? m.GetText(key, defaultText) : m.GetText(key, defaultText, argument);
    }

    /// <summary>Puts a localized text widget's key (and argument) on <paramref name="o"/> and shows it at once.</summary>
    public static LocalizedText On(SceneObject o, string key, string defaultText, string? argument = null)
    {
        var l = o.GetComponent<LocalizedText>() ?? o.AddComponent<LocalizedText>();
        l.key = key;
        l.defaultText = defaultText;
        l.argument = argument;
        l.Apply();
        return l;
    }
}
