namespace Confetti.Platform.IO;

/// <summary>
/// The one rule for names that come from files or callers and are joined under a folder of ours (player storage,
/// content documents): relative, '/' or '\' as separator, no "..", no NUL, no drive letter.
/// </summary>
public static class RelativeName
{
    /// <summary>Why the name is refused, or null when it stays inside the folder it is joined to.</summary>
    public static string? Problem(string? name, bool allowEmpty = false)
    {
        if (name == null) return "no name";
        if (name.Length == 0) return allowEmpty ? null : "empty name";
        if (name.IndexOf('\0') >= 0) return "bad character";
        if (name[0] == '/' || name[0] == '\\' || Path.IsPathRooted(name)) return "absolute path";
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])) return "drive letter";
        foreach (var part in name.Split('/', '\\'))
            if (part == "..") return "leaves the folder";
        return null;
    }
}
