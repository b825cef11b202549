using Confetti.Platform.Core;

namespace Confetti.Platform.UI;

/// <summary>
/// The font faces a game draws text in, by name ("Andika-Bold"), each a file under the content folder. The game
/// registers them; the backend loads a face when text first asks for it. Text with no font, or a name nobody
/// registered, gets the first face registered (the second with one log line naming it).
/// </summary>
public sealed class FontFaces
{
    readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    readonly EngineLog _log;

    public FontFaces(EngineLog log) => _log = log;

    /// <summary>The world's faces, made on first use.</summary>
    public static FontFaces Of(World world)
    {
        var faces = world.GetService<FontFaces>();
        if (faces == null) { faces = new FontFaces(world.Log); world.SetService(faces); }
        return faces;
    }

    /// <summary>The face text gets without a font of its own: the first registered; null before any is.</summary>
    public string? Default { get; private set; }
    public int Count => _files.Count;

    /// <summary>Registers (or replaces) a face; <paramref name="relativePath"/> is under the content folder.</summary>
    public FontFaces Add(string name, string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        _files[name] = relativePath.Replace('\\', '/');
        Default ??= name;
        return this;
    }

    /// <summary>
    /// The registered name and file for <paramref name="font"/>: itself when registered, else the default. Null when
    /// nothing is registered at all.
    /// </summary>
    public (string Name, string RelativePath)? Resolve(string? font)
    {
        if (!string.IsNullOrEmpty(font) && _files.TryGetValue(font, out var file)) return (font, file);
        if (Default is not { } fallback) return null;
        if (!string.IsNullOrEmpty(font) && _reported.Add(font))
            _log.Warn($"Font \"{font}\" is not registered; using \"{fallback}\"");
        return (fallback, _files[fallback]);
    }
}
