/*
 * Checks the art files on disk through SpriteLibrary, the loader the game uses. One test loads and
 * rasterises each SVG under Sprites; the other compares the sizes of character layers and clothes.
 * Both gather their findings before asserting, so one run names the faulty files together.
 */
using Confetti.Game.Content;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Content;

/// <summary>Every file of the art kit, through the loader the game uses.</summary>
public class ArtKitTests
{
    static readonly string Content = ContentLocator.Find();

    /// <summary>
    /// Paths are made relative to the content root with forward slashes, the form LoadSprite is
    /// given, and sorted ordinally so reports keep the same order on each platform.
    /// </summary>
    static List<string> AllSvgs() =>
        Directory.EnumerateFiles(Path.Combine(Content, "Sprites"), "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(Content, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Every_sprite_loads_has_a_size_and_draws_something()
    {
        var host = new HeadlessHost();
        var lib = SpriteLibrary.Of(host.World);
        var files = AllSvgs();
        // Guards against a wrong content folder: with no files, the loop below would pass without
        // checking anything.
        Assert.True(files.Count > 100, $"only {files.Count} SVG files found under {Content}");

        var problems = new List<string>();
        foreach (var file in files)
        {
            var sprite = lib.LoadSprite(file);
            if (sprite == null) { problems.Add($"{file}: did not load"); continue; }
            if (sprite.Width <= 0 || sprite.Height <= 0) problems.Add($"{file}: size {sprite.Width}x{sprite.Height}");
            // Keeps the aspect ratio at 64 pixels wide, so 200x100 becomes 64x32. Both Max calls
            // cover degenerate sizes: no division by zero, and at least one row.
            int w = 64, h = Math.Max(1, (int)(64 * sprite.Height / Math.Max(1, sprite.Width)));
            // Pixels take four bytes with alpha last, so one alpha above zero is enough to count
            // as drawn.
            var tex = sprite.Vector?.Rasterise(w, h);
            if (tex == null) problems.Add($"{file}: does not rasterise");
            else if (!Enumerable.Range(0, tex.Pixels.Length / 4).Any(i => tex.Pixels[i * 4 + 3] > 0)) problems.Add($"{file}: draws nothing");
        }
        problems.AddRange(host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Empty(problems);
    }

    [Fact]
    public void Body_layers_and_clothes_share_one_canvas_so_they_stack()
    {
        var host = new HeadlessHost();
        var lib = SpriteLibrary.Of(host.World);
        var characters = Directory.GetDirectories(Path.Combine(Content, "Sprites", "Characters"));
        Assert.NotEmpty(characters);

        var layers = characters.SelectMany(c => GalleryCatalog.BodyLayers.Select(l => $"Sprites/Characters/{Path.GetFileName(c)}/{l}.svg"))
            .Concat(Directory.GetFiles(Path.Combine(Content, "Sprites", "Clothes"), "*.svg").Select(f => "Sprites/Clothes/" + Path.GetFileName(f)));
        // Groups paths by size, with unloadable ones under "missing". A lone "missing" group would
        // also count as one, hence the second condition below. Four paths per group keep the
        // message short.
        var sizes = layers.GroupBy(p => lib.LoadSprite(p) is { } s ? $"{s.Width}x{s.Height}" : "missing")
            .ToDictionary(g => g.Key, g => string.Join(", ", g.Take(4)));
        Assert.True(sizes.Count == 1 && !sizes.ContainsKey("missing"), string.Join("; ", sizes.Select(kv => $"{kv.Key}: {kv.Value}")));
    }
}
