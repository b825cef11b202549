using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Modules;

/// <summary>A JSON or text document loaded by address.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Name;
}

/// <summary>A set of sprites loaded together: one folder under content/SpriteAtlas.</summary>
public sealed class SpriteAtlas(string name, IReadOnlyList<Sprite> sprites)
{
    public string Name { get; } = name;
    public IReadOnlyList<Sprite> Sprites { get; } = sprites;
    public int SpriteCount => Sprites.Count;
    public Sprite? GetSprite(string name) => Sprites.FirstOrDefault(s => s.Name == name);
}

/// <summary>Where one asset lives: its identifier (content path, or the name a code-built template is filed under).</summary>
public sealed class AssetLocation
{
    internal AssetLocation(string internalId, string? label, Type? kind, string? filePath, Template? template)
    {
        InternalId = internalId; Label = label; Kind = kind; FilePath = filePath; Template = template;
    }

    public string InternalId { get; }
    public string? Label { get; }
    public Type? Kind { get; }
    public string? FilePath { get; }
    public Template? Template { get; }
    public override string ToString() => InternalId;
}

/// <summary>
/// Every file under content/ with its label (by top folder: Sprites, SpriteAtlas, Json, Audios) plus the templates
/// built in code, filed under "GamePrefabs/...". Order is stable: files by path (ordinal), then templates in the
/// order they were registered.
/// </summary>
public sealed class AssetCatalogue
{
    public const string GamePrefabs = "GamePrefabs", Sprites = "Sprites", SpriteAtlasLabel = "SpriteAtlas", Json = "Json", Audios = "Audios";

    readonly World _world;
    readonly List<AssetLocation> _templates = new();
    List<AssetLocation>? _files;

    AssetCatalogue(World world) => _world = world;

    public static AssetCatalogue Of(World world)
    {
        var c = world.GetService<AssetCatalogue>();
        if (c == null) { c = new AssetCatalogue(world); world.SetService(c); }
        return c;
    }

    /// <summary>The kind each label carries.</summary>
    public static Type? KindOfLabel(string label) => label switch
    {
        GamePrefabs => typeof(Template),
        Sprites => typeof(Sprite),
        SpriteAtlasLabel => typeof(SpriteAtlas),
        Json => typeof(TextAsset),
        Audios => typeof(AudioClip),
        _ => null,
    };

    /// <summary>Files a template under an identifier ending in its name, e.g. "GamePrefabs/Gift/GiftShopping".</summary>
    public void RegisterTemplate(string identifier, Template template)
    {
        if (!identifier.StartsWith(GamePrefabs + "/", StringComparison.Ordinal)) identifier = GamePrefabs + "/" + identifier;
        _templates.RemoveAll(t => t.InternalId == identifier);
        _templates.Add(new AssetLocation(identifier, GamePrefabs, typeof(Template), null, template));
    }

    /// <summary>Files a template under "GamePrefabs/&lt;folder&gt;/&lt;template name&gt;".</summary>
    public void RegisterTemplate(Template template, string folder = "") =>
        RegisterTemplate(folder.Length == 0 ? template.Name : folder.TrimEnd('/') + "/" + template.Name, template);

    /// <summary>Everything, files first, then templates.</summary>
    public IReadOnlyList<AssetLocation> All => Files.Concat(_templates).ToList();

    /// <summary>The locations with this label and kind, in catalogue order; none when there are none.</summary>
    public List<AssetLocation>? Locate(string label, Type kind)
    {
        var list = All.Where(l => l.Label == label && l.Kind == kind).ToList();
        return list.Count == 0 ? null : list;
    }

    /// <summary>The first location of the label whose identifier contains <paramref name="name"/>, or none.</summary>
    public AssetLocation? Find(string label, string name) =>
        KindOfLabel(label) is { } kind ? FirstMatch(Locate(label, kind), name) : null;

    /// <summary>
    /// How a short name finds an asset, for every loader and look-up of the game: the first identifier, in catalogue
    /// order, that contains the name (case-sensitive), so "Gift" finds "Gift" before "GiftBox". An empty name finds
    /// nothing: it would be contained in every identifier.
    /// </summary>
    public static AssetLocation? FirstMatch(IEnumerable<AssetLocation>? locations, string name) =>
        Matches(locations, name).FirstOrDefault();

    /// <summary>Every location the name matches, in catalogue order (none for an empty name).</summary>
    public static IEnumerable<AssetLocation> Matches(IEnumerable<AssetLocation>? locations, string name) =>
        locations == null || string.IsNullOrWhiteSpace(name)
            ? []
            : locations.Where(l => l.InternalId.Contains(name, StringComparison.Ordinal));

    /// <summary>Forgets the file listing so the next look-up reads the content folder again.</summary>
    public void Rescan() => _files = null;

    List<AssetLocation> Files => _files ??= Scan();

    List<AssetLocation> Scan()
    {
        var list = new List<AssetLocation>();
        var root = _world.ContentRoot;
        if (!Directory.Exists(root)) return list;
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var id = Path.GetRelativePath(root, full).Replace('\\', '/');
            var top = id.Split('/')[0];
            var ext = Path.GetExtension(id).ToLowerInvariant();
            (string? label, Type? kind) = top switch
            {
                Sprites when ext is ".svg" or ".png" => (Sprites, typeof(Sprite)),
                Audios when ext is ".ogg" or ".wav" => (Audios, typeof(AudioClip)),
                Json => (Json, typeof(TextAsset)),
                SpriteAtlasLabel => (SpriteAtlasLabel, (Type?)null),
                _ => ((string?)null, (Type?)null),
            };
            list.Add(new AssetLocation(id, label, kind, full, null));
        }
        // Each folder under SpriteAtlas/ is one atlas.
        var atlasRoot = Path.Combine(root, SpriteAtlasLabel);
        if (Directory.Exists(atlasRoot))
            foreach (var dir in Directory.EnumerateDirectories(atlasRoot))
                list.Add(new AssetLocation(SpriteAtlasLabel + "/" + Path.GetFileName(dir), SpriteAtlasLabel, typeof(SpriteAtlas), dir, null));
        list.Sort((a, b) => string.CompareOrdinal(a.InternalId, b.InternalId));
        return list;
    }
}
