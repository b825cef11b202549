using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Content;

/// <summary>One tile of the gallery: a label and the sprites drawn on top of each other (content-relative paths, back first).</summary>
public sealed record GalleryTile(string Label, IReadOnlyList<string> Layers);

/// <summary>A page of the gallery: a title (the folder, or "Dress-up") and its tiles.</summary>
public sealed record GalleryPage(string Title, IReadOnlyList<GalleryTile> Tiles);

/// <summary>
/// The art kit as pages, from the asset catalogue's sprites so new files show up without a code change: every SVG
/// under Sprites/, grouped by folder, then the characters dressed in one outfit each.
/// </summary>
public static class GalleryCatalog
{
    public const int TilesPerPage = 18;
    public const int FiguresPerPage = 3;
    public const string DressUpTitle = "Dress-up";

    /// <summary>Body layers each character needs to be dressed.</summary>
    public static readonly string[] BodyLayers = ["legs", "body", "arm_left", "arm_right", "head"];

    // Folders in the order a reader of the kit expects; anything else follows alphabetically.
    static readonly string[] FolderOrder = ["Characters", "Clothes", "UI", "Backgrounds", "Props"];

    const string Root = AssetCatalogue.Sprites + "/";

    /// <summary>The world's art kit, as its asset catalogue lists it.</summary>
    public static List<GalleryPage> Scan(World world) =>
        FromPaths((AssetCatalogue.Of(world).Locate(AssetCatalogue.Sprites, typeof(Sprite)) ?? []).Select(l => l.InternalId));

    /// <summary>The pages for these content paths ("Sprites/Props/balloon_red.svg"); anything else is left out.</summary>
    public static List<GalleryPage> FromPaths(IEnumerable<string> contentPaths)
    {
        var svgs = contentPaths.Where(p => p.StartsWith(Root, StringComparison.Ordinal) && IsSvg(p)).Distinct(StringComparer.Ordinal).ToList();
        var pages = new List<GalleryPage>();
        var folders = svgs
            .GroupBy(FolderOf)
            .OrderBy(g => Rank(g.Key)).ThenBy(g => g.Key, StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            var tiles = folder
                .OrderBy(FileName, StringComparer.OrdinalIgnoreCase)
                .Select(f => new GalleryTile(Path.GetFileNameWithoutExtension(f), [f]))
                .ToList();
            AddChunked(pages, folder.Key.Length == 0 ? "Sprites" : folder.Key, tiles, TilesPerPage);
        }
        AddChunked(pages, DressUpTitle, DressUp(svgs), FiguresPerPage);
        return pages;
    }

    /// <summary>
    /// Each character with all body layers, in one outfit (the n-th item of each clothing kind, in turn), stacked
    /// legs, shoes, body, bottom, top, arm_left, arm_right, head, hat.
    /// </summary>
    static List<GalleryTile> DressUp(List<string> svgs)
    {
        var result = new List<GalleryTile>();
        const string chars = Root + "Characters/";
        var have = new HashSet<string>(svgs, StringComparer.Ordinal);
        var kinds = svgs.Where(p => FolderOf(p) == "Clothes")
            .GroupBy(p => KindOf(Path.GetFileNameWithoutExtension(p)), StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => g.OrderBy(FileName, StringComparer.OrdinalIgnoreCase).ToList(), StringComparer.OrdinalIgnoreCase);
        var characters = svgs.Where(p => p.StartsWith(chars, StringComparison.Ordinal) && p.IndexOf('/', chars.Length) > 0)
            .Select(p => p[chars.Length..p.IndexOf('/', chars.Length)])
            .Distinct(StringComparer.Ordinal)
            .OrderBy(c => c, StringComparer.OrdinalIgnoreCase);

        int n = 0;
        foreach (var character in characters)
        {
            var parts = BodyLayers.ToDictionary(p => p, p => $"{chars}{character}/{p}.svg");
            if (!parts.Values.All(have.Contains)) continue;
            int i = n++;
            var layers = new List<string>();
            void Body(string part) => layers.Add(parts[part]);
            void Wear(string kind)
            {
                if (kinds.TryGetValue(kind, out var items) && items.Count > 0) layers.Add(items[i % items.Count]);
            }
            Body("legs"); Wear("shoes"); Body("body"); Wear("bottom"); Wear("top");
            Body("arm_left"); Body("arm_right"); Body("head"); Wear("hat");
            result.Add(new GalleryTile(character, layers));
        }
        return result;
    }

    static void AddChunked(List<GalleryPage> pages, string title, List<GalleryTile> tiles, int perPage)
    {
        int count = (tiles.Count + perPage - 1) / perPage;
        for (int c = 0; c < count; c++)
        {
            var chunk = tiles.GetRange(c * perPage, Math.Min(perPage, tiles.Count - c * perPage));
            pages.Add(new GalleryPage(count > 1 ? $"{title} ({c + 1}/{count})" : title, chunk));
        }
    }

    static bool IsSvg(string path) => path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    static string KindOf(string name)
    {
        int cut = name.IndexOf('_');
        return cut < 0 ? name : name[..cut];
    }

    static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..];

    // The folder under Sprites/ ("Characters/bunny"), or "" for a file right in it.
    static string FolderOf(string path)
    {
        int cut = path.LastIndexOf('/');
        return cut < Root.Length ? "" : path[Root.Length..cut];
    }

    static int Rank(string folder)
    {
        var top = folder.Split('/')[0];
        int i = Array.FindIndex(FolderOrder, f => string.Equals(f, top, StringComparison.OrdinalIgnoreCase));
        return i < 0 ? FolderOrder.Length : i;
    }
}
