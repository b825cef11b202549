/*
 * Gathers the asset names that the menu documents and the sequence templates refer to, looks each
 * one up in the catalogue and reports those with two or more matches. NamesTheGameUses builds the
 * list from an installed world, and Ambiguous reduces it to readable messages. One test expects no
 * message for the game as installed. The other adds two templates with colliding identifiers and
 * expects both collisions to be reported.
 */
using Confetti.Game.Content;
using Confetti.Game.Menus;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Content;

/// <summary>
/// Every short name the game itself uses finds at most one asset of its kind. With two, the first wins without a
/// word: a new template or picture whose identifier happens to contain an old name would be loaded in its place.
/// </summary>
public class CatalogueNameTests
{
    /// <summary>
    /// Label selects the kind of asset to search, Name is the reference as written, and Source
    /// tells a failing run which document or template holds it.
    /// </summary>
    sealed record Use(string Label, string Name, string Source);

    static HeadlessHost Game()
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.World);
        return host;
    }

    /// <summary>The menu documents' names, and every address in every sequence template the game files.</summary>
    static List<Use> NamesTheGameUses(World world)
    {
        var uses = new List<Use>();
        foreach (var c in MenuScenes.Categories(world).categoryDataArray)
        {
            uses.Add(new(AssetCatalogue.Sprites, c.categoryThumbnailName, "Categories.json"));
            // A category with a blank document name contributes only its thumbnail; skipping here
            // keeps an empty name from becoming a document path.
            var json = c.categoryJsonName.Trim();
            if (json.Length == 0) continue;
            var doc = SubSelectionPages.DocumentPath(json);
            uses.Add(new(AssetCatalogue.GamePrefabs, SubSelectionPages.TemplateName(json), "Categories.json"));
            foreach (var g in MenuDocuments.LoadGames(world, doc).gameDataArray)
            {
                uses.Add(new(AssetCatalogue.Sprites, g.gameThumbnailName, doc));
                uses.Add(new(AssetCatalogue.GamePrefabs, g.gamePrefabName, doc));
                uses.Add(new(AssetCatalogue.Audios, g.bgMusicName, doc));
            }
        }
        uses.Add(new(AssetCatalogue.GamePrefabs, SequenceDemo.SequenceName, nameof(SequenceDemo)));
        foreach (var location in AssetCatalogue.Of(world).Locate(AssetCatalogue.GamePrefabs, typeof(Template)) ?? [])
        {
            // Addresses sit on handlers that exist only once a template is built, so each template
            // is instantiated, searched and destroyed before the next.
            var made = world.Instantiate(location.Template!);
            foreach (var h in made.GetComponentsInChildren<GameSequenceHandler>(true))
            {
                var source = location.InternalId;
                uses.Add(new(AssetCatalogue.GamePrefabs, h.VictoryPrefabName, source));
                uses.AddRange(h.miniGamePrefabAddresses.Select(a => new Use(AssetCatalogue.GamePrefabs, a, source)));
                uses.AddRange(h._miniGameGroupPrefabAddresses.SelectMany(g => g.miniGamesGroup)
                    .Select(a => new Use(AssetCatalogue.GamePrefabs, a, source)));
            }
            world.Destroy(made);
        }
        return uses;
    }

    /// <summary>
    /// Keeps a name only when more than one identifier matches, so a name with no match at all
    /// passes unnoticed here. The search uses the trimmed name while the message quotes it as
    /// written. Distinct merges repeats of one name from one source.
    /// </summary>
    static List<string> Ambiguous(AssetCatalogue catalogue, IEnumerable<Use> uses) =>
        uses.Select(u => (u, ids: AssetCatalogue.Matches(catalogue.Locate(u.Label, AssetCatalogue.KindOfLabel(u.Label)!), u.Name.Trim())
                .Select(l => l.InternalId).ToList()))
            .Where(x => x.ids.Count > 1)
            .Select(x => $"{x.u.Source}: \"{x.u.Name}\" matches {string.Join(", ", x.ids)}")
            .Distinct()
            .ToList();

    [Fact]
    public void Every_short_name_the_game_uses_finds_one_asset_of_its_kind()
    {
        var host = Game();
        var uses = NamesTheGameUses(host.World);
        // The sequences' own addresses are in the list, not only the menus'.
        Assert.Contains(uses, u => u.Name == SequenceDemo.ToySortAddress);
        Assert.Contains(uses, u => u.Label == AssetCatalogue.Sprites && u.Name == "bunny/happy");
        // An empty list of uses would pass this as well, which is why the two checks above must
        // come first.
        Assert.Empty(Ambiguous(AssetCatalogue.Of(host.World), uses));
    }

    [Fact]
    public void A_new_asset_whose_identifier_contains_a_used_name_is_caught()
    {
        var host = Game();
        var catalogue = AssetCatalogue.Of(host.World);
        // "SequenceDemo" is also contained in "SequenceDemoHard", and "Demo/ToySort" in
        // "Demo/ToySortBig", so each old name now has two matches.
        catalogue.RegisterTemplate("Demo/SequenceDemoHard", new Template("SequenceDemoHard", _ => { }));
        catalogue.RegisterTemplate("Demo/ToySortBig", new Template("ToySortBig", _ => { }));
        var found = Ambiguous(catalogue, NamesTheGameUses(host.World));
        Assert.Contains(found, a => a.Contains("\"SequenceDemo\" matches GamePrefabs/Demo/SequenceDemo, GamePrefabs/Demo/SequenceDemoHard"));
        // The message starts with the template whose handler holds the address, because Source is
        // that template's identifier.
        Assert.Contains(found, a => a.StartsWith("GamePrefabs/Demo/SequenceDemo: \"Demo/ToySort\"", StringComparison.Ordinal));
    }
}
