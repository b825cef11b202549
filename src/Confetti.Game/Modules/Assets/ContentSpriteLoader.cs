/*
 * Builds a Sprite from a content file's name and a size, passing no image data on: an SVG takes
 * its size from its viewBox, while a PNG, or an SVG without a usable viewBox, gets 100 by 100.
 */
using System.Text.RegularExpressions;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Modules;

/// <summary>Sprites from content files. Used unless the host registers its own <see cref="ISpriteLoader"/>.</summary>
public sealed partial class ContentSpriteLoader : ISpriteLoader
{
    public static readonly ContentSpriteLoader Instance = new();

    public Sprite? Load(World world, string contentRelativePath)
    {
        var path = Path.Combine(world.ContentRoot, contentRelativePath);
        if (!File.Exists(path)) { world.Log.Error($"Sprite file not found: {contentRelativePath}"); return null; }
        float w = 100, h = 100;
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            var head = File.ReadAllText(path);
            var m = ViewBox().Match(head);
            if (m.Success)
            {
                // For a viewBox of "0 0 64 32" the last two parts give w = 64 and h = 32. Both
                // must parse before either is assigned, so a default is not mixed with a read
                // value.
                var parts = m.Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4 && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var vw)
                    && float.TryParse(parts[3], System.Globalization.CultureInfo.InvariantCulture, out var vh)) { w = vw; h = vh; }
            }
        }
        return new Sprite(Path.GetFileNameWithoutExtension(path), w, h);
    }

    [GeneratedRegex("viewBox=\"([^\"]+)\"")]
    private static partial Regex ViewBox();
}
