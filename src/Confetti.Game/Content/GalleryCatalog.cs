namespace Confetti.Game.Content;

/// <summary>One tile of the gallery: a label and the sprites drawn on top of each other (content-relative paths, back first).</summary>
public sealed record GalleryTile(string Label, IReadOnlyList<string> Layers);

/// <summary>A page of the gallery: a title (the folder, or "Dress-up") and its tiles.</summary>
public sealed record GalleryPage(string Title, IReadOnlyList<GalleryTile> Tiles);

/// <summary>
/// The art kit as pages, read from the content folder each time so new files show up without a code change:
/// every SVG under Sprites/, grouped by folder, then the characters dressed in one outfit each.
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

    public static List<GalleryPage> Scan(string contentRoot)
    {
        var pages = new List<GalleryPage>();
        var root = Path.Combine(contentRoot, "Sprites");
        if (!Directory.Exists(root)) return pages;

        var folders = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(IsSvg)
            .GroupBy(f => FolderOf(root, f))
            .OrderBy(g => Rank(g.Key)).ThenBy(g => g.Key, StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            var tiles = folder
                .OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase)
                .Select(f => new GalleryTile(Path.GetFileNameWithoutExtension(f), [Relative(contentRoot, f)]))
                .ToList();
            AddChunked(pages, folder.Key.Length == 0 ? "Sprites" : folder.Key, tiles, TilesPerPage);
        }
        AddChunked(pages, DressUpTitle, DressUp(contentRoot), FiguresPerPage);
        return pages;
    }

    /// <summary>
    /// Each character with all body layers, in one outfit (the n-th item of each clothing kind, in turn), stacked
    /// legs, shoes, body, bottom, top, arm_left, arm_right, head, hat.
    /// </summary>
    public static List<GalleryTile> DressUp(string contentRoot)
    {
        var result = new List<GalleryTile>();
        var chars = Path.Combine(contentRoot, "Sprites", "Characters");
        if (!Directory.Exists(chars)) return result;
        var clothes = Path.Combine(contentRoot, "Sprites", "Clothes");
        var kinds = Directory.Exists(clothes)
            ? Directory.EnumerateFiles(clothes).Where(IsSvg)
                .GroupBy(f => KindOf(Path.GetFileNameWithoutExtension(f)), StringComparer.OrdinalIgnoreCase)
                .ToDictionary(g => g.Key, g => g.OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase).ToList(), StringComparer.OrdinalIgnoreCase)
            : new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);

        int n = 0;
        foreach (var dir in Directory.EnumerateDirectories(chars).OrderBy(d => Path.GetFileName(d), StringComparer.OrdinalIgnoreCase))
        {
            var parts = BodyLayers.ToDictionary(p => p, p => Path.Combine(dir, p + ".svg"));
            if (!parts.Values.All(File.Exists)) continue;
            int i = n++;
            var layers = new List<string>();
            void Body(string part) => layers.Add(Relative(contentRoot, parts[part]));
            void Wear(string kind)
            {
                if (kinds.TryGetValue(kind, out var items) && items.Count > 0) layers.Add(Relative(contentRoot, items[i % items.Count]));
            }
            Body("legs"); Wear("shoes"); Body("body"); Wear("bottom"); Wear("top");
            Body("arm_left"); Body("arm_right"); Body("head"); Wear("hat");
            result.Add(new GalleryTile(Path.GetFileName(dir), layers));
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

    static string FolderOf(string root, string file) =>
        Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/') is var f && f == "." ? "" : f;

    static string Relative(string contentRoot, string file) => Path.GetRelativePath(contentRoot, file).Replace('\\', '/');

    static int Rank(string folder)
    {
        var top = folder.Split('/')[0];
        int i = Array.FindIndex(FolderOrder, f => string.Equals(f, top, StringComparison.OrdinalIgnoreCase));
        return i < 0 ? FolderOrder.Length : i;
    }
}
