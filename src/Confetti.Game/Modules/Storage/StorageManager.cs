using Confetti.Platform.IO;
using System.Text;
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// Files under the "Storage" folder of the player's data folder, falling back to read-only copies shipped in
/// content. Names are relative with '/' as separator; a name that would leave the folder is refused with a log line.
/// </summary>
public static class StorageManager
{
    const string Folder = "Storage";

    static World W => World.Current;

    /// <summary>Writable: the data folder's "Storage/".</summary>
    public static string ExternalLocation => Path.Combine(W.DataRoot, Folder) + "/";
    /// <summary>Read-only copies shipped with the game: content "Storage/".</summary>
    public static string InternalLocation => Path.Combine(W.ContentRoot, Folder) + "/";
    /// <summary>Built-in text resources: content "Resources/Storage/", looked up without extension.</summary>
    public const string ResourcesLocation = "Storage/";

    /// <summary>True for a relative name that stays inside the storage folder; otherwise logs and refuses.</summary>
    public static bool IsSafeName(string? name, bool allowEmpty = false)
    {
        var why = RelativeName.Problem(name, allowEmpty);
        if (why == null) return true;
        W.Log.Error($"Storage refused \"{LogText.Clip(name)}\": {why}");
        return false;
    }

    static string? External(string name) => IsSafeName(name) ? ExternalLocation + name.Replace('\\', '/') : null;

    /// <summary>Creates every missing folder of a storage name up to its last '/'.</summary>
    public static void TouchPath(string storageLocation)
    {
        if (!IsSafeName(storageLocation)) return;
        TouchFullPath(ExternalLocation + storageLocation);
    }

    static void TouchFullPath(string full)
    {
        int slash = full.LastIndexOf('/');
        if (slash > 0) Directory.CreateDirectory(full[..slash]);
    }

    /// <summary>True when the name exists shipped in content or in the player's storage.</summary>
    public static bool IsFileExist(string path)
    {
        if (!IsSafeName(path)) return false;
        return File.Exists(InternalLocation + path) || File.Exists(ExternalLocation + path);
    }

    public static bool Write(string file, string data) => Write(file, new UTF8Encoding(false).GetBytes(data));

    /// <summary>Creates folders, then writes atomically. False (logged) when refused or the disk says no.</summary>
    public static bool Write(string file, byte[] data)
    {
        var full = External(file);
        if (full == null) return false;
        try
        {
            TouchFullPath(full);
            AtomicFile.WriteAllBytes(full, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            W.Log.Error($"Storage could not write {file}: {e.Message}");
            return false;
        }
    }

    public static string? ReadNow(string file, string? defaultData)
    {
        var full = External(file);
        if (full == null) return defaultData;
        if (File.Exists(full))
        {
            return ReadText(full, file) ?? defaultData;
        }
        var resource = ResourcesLocation + file;
        int dot = resource.LastIndexOf('.');
        if (dot > resource.LastIndexOf('/')) resource = resource[..dot];
        return BuiltInText(resource) ?? defaultData;
    }

    /// <summary>A plain file's text, as much as a document may hold; none (logged) for anything else.</summary>
    static string? ReadText(string full, string name)
    {
        var bytes = DocumentReader.ReadBytes(full, DocumentReader.MaxDocumentBytes, out var problem);
        if (bytes == null)
        {
            W.Log.Error($"Storage could not read {LogText.Clip(name)}: it {problem}");
            return null;
        }
        var text = new UTF8Encoding(false).GetString(bytes);
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    /// <summary>A built-in text resource by name without extension, or none.</summary>
    static string? BuiltInText(string name)
    {
        var dir = Path.Combine(W.ContentRoot, "Resources", Path.GetDirectoryName(name) ?? "");
        if (!Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(name);
        var match = Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal)
            .FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == stem);
        return match == null ? null : ReadText(match, name);
    }

    public static string? GetFullPath(string file)
    {
        if (!IsSafeName(file)) return null;
        if (File.Exists(ExternalLocation + file)) return ExternalLocation + file;
        if (File.Exists(InternalLocation + file)) return InternalLocation + file;
        W.Log.Info(InternalLocation + file + " Doesn't exist");
        return null;
    }

    /// <summary>Empties the player's storage folder, sub-folders included (a cache lives in sub-folders).</summary>
    public static void EraseEverything() => EraseFolder("");

    /// <summary>Empties one storage sub-folder ("MoreApps"), everything inside it; the folder itself stays.</summary>
    public static void EraseFolder(string folder)
    {
        if (!IsSafeName(folder, allowEmpty: true)) return;
        var dir = ExternalLocation + folder.Replace('\\', '/');
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir)) File.Delete(f);
            foreach (var d in Directory.EnumerateDirectories(dir)) Directory.Delete(d, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            W.Log.Error($"Storage could not erase {(folder.Length == 0 ? "everything" : folder)}: {e.Message}");
        }
    }

    /// <summary>Deletes a stored file (never a folder); false when there was none.</summary>
    public static bool Delete(string filePath)
    {
        var full = External(filePath);
        if (full == null || !File.Exists(full)) return false;
        try { File.Delete(full); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            W.Log.Error($"Storage could not delete {filePath}: {e.Message}");
            return false;
        }
    }
}
