using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.IO;
using Confetti.Platform.Media;

namespace Confetti.Platform.Assets;

/// <summary>
/// Sprites from content files (SVG or PNG), loaded once per world and cached by path. Short names are the game's
/// asset catalogue's business; this library only ever sees full content paths.
/// A broken or missing file logs one line and yields null every time after, without reading it again.
/// </summary>
public sealed class SpriteLibrary
{
    readonly World _world;
    readonly Dictionary<string, Sprite?> _byPath = new(StringComparer.Ordinal);

    public SpriteLibrary(World world) => _world = world;

    /// <summary>The world's library, made on first use.</summary>
    public static SpriteLibrary Of(World world)
    {
        var lib = world.GetService<SpriteLibrary>();
        if (lib == null) { lib = new SpriteLibrary(world); world.SetService(lib); }
        return lib;
    }

    /// <summary>Loads a sprite by path relative to the content folder ("Sprites/Props/balloon_red.svg").</summary>
    public Sprite? LoadSprite(string relativePath)
    {
        var key = relativePath.Replace('\\', '/');
        if (_byPath.TryGetValue(key, out var cached)) return cached;
        var sprite = InsideContent(key) is { } path ? LoadFile(path) : null;
        _byPath[key] = sprite;
        return sprite;
    }

    /// <summary>The full path of a content file; null and one log line for a name that leads out of the folder.</summary>
    string? InsideContent(string relativePath)
    {
        if (RelativeName.Problem(relativePath) is not { } problem) return Path.Combine(_world.ContentRoot, relativePath);
        _world.Log.Error($"Sprite file name refused: {relativePath} ({problem})");
        return null;
    }

    Sprite? LoadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (!File.Exists(path)) { _world.Log.Error($"Sprite file not found: {path}"); return null; }
        if (ext == ".svg")
        {
            var art = SvgArt.Load(path, _world.Log);
            return art == null ? null : new Sprite(name, art.Width, art.Height) { Vector = art };
        }
        if (ext == ".png")
        {
            var tex = PngCodec.Load(path, _world.Log);
            return tex == null ? null : Sprite.FromTexture(tex, name);
        }
        _world.Log.Error($"Sprite file type not supported: {path}");
        return null;
    }
}
