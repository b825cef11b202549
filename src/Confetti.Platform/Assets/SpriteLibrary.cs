using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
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
        var sprite = LoadFile(Path.Combine(_world.ContentRoot, key));
        _byPath[key] = sprite;
        return sprite;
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
