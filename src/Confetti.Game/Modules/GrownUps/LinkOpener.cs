using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Modules;

/// <summary>
/// The one way out of the game to a web page or a mail program. Only "https:" pages with a host and "mailto:" links to
/// one plain address (with at most a subject and a body) are opened, and only when the text is already a clean,
/// fully encoded link: no spaces, quotes, controls or stray percent signs. Anything else is refused with a log line.
/// </summary>
public static class LinkOpener
{
    public const int MaxLength = 8192;

    /// <summary>Opens a checked link through the world's launcher; true when it was handed over.</summary>
    public static bool Open(World world, string? link)
    {
        var problem = Check(link, out var uri);
        if (problem != null)
        {
            world.Log.Warn($"Link refused: {problem} ({LogText.Clip(link, 80)})");
            return false;
        }
        Log.Print("Opening URL: " + LogText.Clip(link, 120));
        var launcher = world.GetService<ILinkLauncher>();
        if (launcher == null)
        {
            // No desktop to hand it to (a bare world): remember it, open nothing.
            launcher = new RecordingLinkLauncher();
            world.SetService(launcher);
        }
        try
        {
            launcher.Launch(uri!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            world.Log.Error($"Could not open {LogText.Clip(link, 80)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Links handed to a world's recording launcher (tests and bare worlds).</summary>
    public static IReadOnlyList<string> Recorded(World world) =>
        (world.GetService<ILinkLauncher>() as RecordingLinkLauncher)?.Launched ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Why <paramref name="link"/> may not be opened, or null (and the parsed link) when it may.</summary>
    public static string? Check(string? link, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(link)) return "no link";
        if (link.Length > MaxLength) return "too long";
        for (int i = 0; i < link.Length; i++)
        {
            char c = link[i];
            if (c <= ' ' || c >= 0x7F || c is '"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}') return "not an encoded link";
            if (c == '%' && (i + 2 >= link.Length || !char.IsAsciiHexDigit(link[i + 1]) || !char.IsAsciiHexDigit(link[i + 2]))) return "bad percent escape";
        }
        if (link.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(link, UriKind.Absolute, out var web) || web.Scheme != Uri.UriSchemeHttps) return "not a web address";
            if (web.Host.Length == 0 || web.UserInfo.Length > 0) return "not a plain web address";
            uri = web;
            return null;
        }
        if (link.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = link[7..];
            int q = rest.IndexOf('?');
            var address = q < 0 ? rest : rest[..q];
            if (!IsMailAddress(address)) return "not one mail address";
            if (q >= 0)
                foreach (var field in rest[(q + 1)..].Split('&'))
                    if (!field.StartsWith("subject=", StringComparison.Ordinal) && !field.StartsWith("body=", StringComparison.Ordinal))
                        return "a mail may carry only a subject and a body";
            if (!Uri.TryCreate(link, UriKind.Absolute, out var mail) || mail.Scheme != Uri.UriSchemeMailto) return "not a mail link";
            uri = mail;
            return null;
        }
        return "only https: and mailto: links are opened";
    }

    /// <summary>A plain address: local part and a dotted domain, nothing that a mail link would read as more fields.</summary>
    public static bool IsMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254) return false;
        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        foreach (char c in address.AsSpan(0, at))
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-' or '+')) return false;
        var domain = address[(at + 1)..];
        var labels = domain.Split('.');
        if (labels.Length < 2) return false;
        foreach (var label in labels)
        {
            if (label.Length == 0 || label[0] == '-' || label[^1] == '-') return false;
            foreach (char c in label) if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        }
        return true;
    }
}
