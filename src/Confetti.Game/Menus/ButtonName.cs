using System.Globalization;

namespace Confetti.Game.Menus;

/// <summary>
/// A game button's object name carries its target: "Address ~ index", or the address alone. The part before the
/// first '~' (trimmed) is the sequence address; the part after it (trimmed) is the button's index.
/// </summary>
public readonly record struct ButtonName(string Address, int? Index, bool IndexWasInvalid)
{
    public static ButtonName Parse(string? objectName)
    {
        var name = objectName ?? "";
        int tilde = name.IndexOf('~');
        if (tilde < 0) return new ButtonName(name.Trim(), null, false);
        var address = name[..tilde].Trim();
        var rest = name[(tilde + 1)..].Trim();
        // A negative index would read as "chosen on the category screen" and send the back button to the wrong place.
        if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return new ButtonName(address, index, false);
        return new ButtonName(address, null, true);
    }

    /// <summary>An empty address would match every catalogue entry as a substring, so it names nothing.</summary>
    public bool HasAddress => Address.Length > 0;
}
