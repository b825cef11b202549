/*
 * Checks how assets are found by part of their identifier and then loaded, both through
 * AssetAddressHelper and through the hub's AddressableAssetHandler. A test files templates in its
 * world's AssetCatalogue or relies on content files, lets the labels resolve while frames are
 * stepped, and only then expects loads to succeed. AssetAddressHelper is reached through static
 * members and Init is given no world, so the host has to be created before it. Other tests cover
 * refusals before that point, blank names, and the release of handles when scenes change.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

public class AssetTests
{
    /// <summary>
    /// With this one label the look-up covers just the templates a test files itself.
    /// </summary>
    static readonly IReadOnlyList<KeyValuePair<string, Type>> TemplatesOnly = [new(AssetCatalogue.GamePrefabs, typeof(Template))];

    /// <summary>
    /// Files each identifier in the order given and names the template after its last segment, so
    /// GamePrefabs/Party/Gift becomes Gift. The build action is empty because these tests look at
    /// names and handles, not at built objects.
    /// </summary>
    static HeadlessHost WithTemplates(params string[] ids)
    {
        var host = new HeadlessHost();
        foreach (var id in ids) AssetCatalogue.Of(host.World).RegisterTemplate(id, new Template(id.Split('/')[^1], _ => { }));
        return host;
    }

    /// <summary>
    /// Loads and steps the host until the wait ends, then returns what the callback received. The
    /// labels must be resolved first: a refused or unmatched load returns null instead of a wait,
    /// and the first assertion fails.
    /// </summary>
    static T? LoadNow<T>(HeadlessHost host, string name) where T : class
    {
        T? got = null;
        var wait = AssetAddressHelper.Instance.LoadAsset<T>(name, a => got = a);
        Assert.NotNull(wait);
        Assert.True(host.StepUntil(() => !wait!.keepWaiting, 10));
        return got;
    }

    /// <summary>
    /// "Gift" occurs in both identifiers, so the one filed first is taken. "Box" occurs only in the
    /// second, and that partial match is enough.
    /// </summary>
    [Theory]
    [InlineData("Gift", "Gift")]
    [InlineData("GiftBox", "GiftBox")]
    [InlineData("Box", "GiftBox")]
    public void First_identifier_containing_the_name_wins(string name, string expected)
    {
        var host = WithTemplates("GamePrefabs/Party/Gift", "GamePrefabs/Party/GiftBox");
        AssetAddressHelper.Init(TemplatesOnly);
        host.StepUntil(() => AssetAddressHelper.IsReady, 20);
        Assert.Equal(expected, LoadNow<Template>(host, name)!.Name);
    }

    /// <summary>
    /// Each string contains the empty string, so a plain search by containment would hand back the
    /// first asset. Blank names therefore have to be turned away before matching, in each of the
    /// look-ups below.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_name_finds_nothing_in_any_look_up_rather_than_the_first_asset(string name)
    {
        var s = new Shell();
        var catalogue = AssetCatalogue.Of(s.World);
        catalogue.RegisterTemplate("GamePrefabs/Gift/GiftShopping", new Template("GiftShopping", _ => { }));
        var hubLoader = new AddressableAssetHandler(s.Hub.AssetLabelsAndTypes, s.World);
        // Without this wait the nulls below could come from the refusal before the labels are
        // resolved, and would prove nothing about blank names.
        Assert.True(s.Host.StepUntil(() => AssetAddressHelper.IsReady, 20));

        Assert.Null(AssetAddressHelper.Instance.LoadAsset<Template>(name, null));
        Assert.True(s.World.Log.Contains("No asset found matching: " + name));
        Assert.Null(AssetAddressHelper.Instance.Match<Template>(name));
        Assert.False(hubLoader.Load<Template>(name).IsValid);
        // A blank name in a list adds no result and doesn't stop the names after it.
        var many = hubLoader.Load<Template>([name, "GiftShopping"]);
        s.Step(2);
        Assert.Equal(["GiftShopping"], many.Results.Cast<Template>().Select(t => t.Name));
        Assert.Null(catalogue.Find(AssetCatalogue.Sprites, name));
        Assert.Null(Confetti.Game.Menus.MenuUI.SpritePath(name));
    }

    [Fact]
    public void An_atlas_is_the_sprites_right_in_its_folder_in_name_order()
    {
        var root = Directory.CreateTempSubdirectory("atlas-content").FullName;
        void Put(string path)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\"/></svg>");
        }
        // Only a.svg and b.svg belong to the atlas. The others are a file of another type, a
        // sprite one folder deeper, and one in PartyHats, whose path merely starts with the same
        // letters. b is written before a, so the expected order isn't the order of writing.
        foreach (var f in new[] { "SpriteAtlas/Party/b.svg", "SpriteAtlas/Party/a.svg", "SpriteAtlas/Party/notes.txt", "SpriteAtlas/Party/old/c.svg", "SpriteAtlas/PartyHats/d.svg" })
            Put(f);
        var host = new HeadlessHost(contentRoot: root);
        Assert.True(host.StepUntil(() => AssetAddressHelper.IsReady, 20));
        var atlas = LoadNow<SpriteAtlas>(host, "SpriteAtlas/Party")!;
        Assert.Equal("Party", atlas.Name);
        Assert.Equal(["a", "b"], atlas.Sprites.Select(x => x.Name));
    }

    [Fact]
    public void Loads_before_the_labels_are_resolved_are_refused_even_for_a_name_that_exists()
    {
        var host = WithTemplates("GamePrefabs/Gift/GiftShopping");
        // No frame has been stepped since Init, so the labels are still unresolved and the load is
        // refused although the template is filed.
        AssetAddressHelper.Init(AssetAddressHelper.DefaultLabels);
        Assert.Null(AssetAddressHelper.Instance.LoadAsset<Template>("GiftShopping", null));
        Assert.True(host.Log.Contains(AssetAddressHelper.NotInitializedMessage));

        Assert.True(host.StepUntil(() => AssetAddressHelper.IsReady, 20));
        Assert.Equal("GiftShopping", LoadNow<Template>(host, "GiftShopping")!.Name);
        Assert.Null(AssetAddressHelper.Instance.LoadAsset<Template>("Nope", null));
        Assert.True(host.Log.Contains("No asset found matching: Nope"));
    }

    [Fact]
    public void Instance_read_first_starts_the_full_label_table_and_content_files_carry_their_labels()
    {
        var host = new HeadlessHost();
        // Init isn't called here: reading WaitForInit is enough to start the look-up.
        var wait = AssetAddressHelper.WaitForInit;
        Assert.True(wait.keepWaiting);
        Assert.True(host.StepUntil(() => !wait.keepWaiting, 20));
        // No templates are filed in this world: the label's kind is left without a list.
        Assert.True(host.Log.Contains("No resource locations found for GamePrefabs"));
        // This message differs from "No asset found matching": here the type has no list at all,
        // so there is nothing to compare the name with.
        Assert.Null(AssetAddressHelper.Instance.LoadAsset<Template>("x", null));
        Assert.True(host.Log.Contains("No asset found of type: Template"));

        // Match returns the path at once, without a handle or a wait, and LoadNow then loads the
        // sprite itself.
        Assert.Equal("Sprites/UI/button_ok.svg", AssetAddressHelper.Instance.Match<Sprite>("button_ok"));
        Assert.NotNull(LoadNow<Sprite>(host, "button_ok"));
        Assert.Equal("ButtonClick", LoadNow<AudioClip>(host, "ButtonClick")!.Name);
    }

    [Fact]
    public void Every_handle_of_a_screen_is_released_once_when_the_screen_unloads()
    {
        var host = WithTemplates("GamePrefabs/A", "GamePrefabs/B");
        var w = host.World;
        w.Scenes.Register(1, "One", _ => { });
        w.Scenes.Register(2, "Two", _ => { });
        w.Scenes.LoadSceneNow(1);
        AssetAddressHelper.Init(TemplatesOnly);
        host.StepUntil(() => AssetAddressHelper.IsReady, 20);
        // "A" is asked for twice, and each request counts as its own pending release. The load
        // kept across scenes isn't counted, which gives three and not four.
        var waits = new[] { "A", "B", "A" }.Select(n => AssetAddressHelper.Instance.LoadAsset<Template>(n, null)!).ToList();
        var kept = AssetAddressHelper.Instance.LoadAsset<Template>("B", null, doNotDestroyOnLoad: true)!;
        host.StepUntil(() => waits.All(x => !x.keepWaiting) && !kept.keepWaiting, 10);
        var handles = waits.Select(x => x.OperationHandle!).ToList();
        Assert.Equal(3, AssetAddressHelper.Instance.PendingReleases.Count);

        AssetAddressHelper.Init(TemplatesOnly); // a second start must not make a scene change release twice
        AssetAddressHelper.Instance.GetType();
        // Two scene changes follow. The first must release the three handles, and the second must
        // leave their count at one.
        w.Scenes.LoadSceneNow(2);
        w.Scenes.LoadSceneNow(1);

        Assert.All(handles, h => { Assert.False(h.IsValid); Assert.Equal(1, h.ReleaseCount); });
        Assert.True(kept.OperationHandle!.IsValid);
    }

    [Fact]
    public void The_hubs_loader_refuses_until_resolved_and_loads_several_names_in_order()
    {
        var s = new Shell();
        AssetCatalogue.Of(s.World).RegisterTemplate("GamePrefabs/Gift/GiftShopping", new Template("GiftShopping", _ => { }));
        AssetCatalogue.Of(s.World).RegisterTemplate("GamePrefabs/Gift/GiftWrap", new Template("GiftWrap", _ => { }));
        // The handler has just been made and no frame has run, so its first load gives an invalid
        // handle. The same handler works after two steps.
        var early = new AddressableAssetHandler(s.Hub.AssetLabelsAndTypes, s.World);
        Assert.False(early.Load<Template>("GiftShopping").IsValid);
        Assert.True(s.World.Log.Contains("Plugin Manager: No label found: Template"));
        s.Step(2);
        var one = early.Load<Template>("GiftShopping");
        Assert.True(s.World.Log.Contains("Plugin Manager: Loading asset: GamePrefabs/Gift/GiftShopping"));
        // A list takes each match of each name. "GiftWrap" gives one result, then "Gift" gives
        // GiftShopping and GiftWrap in filing order, so GiftWrap comes twice and duplicates are
        // kept.
        var many = early.Load<Template>(["GiftWrap", "Gift"]);
        s.Step(2);
        Assert.Equal("GiftShopping", ((Template)one.Result!).Name);
        Assert.Equal(["GiftWrap", "GiftShopping", "GiftWrap"], many.Results.Cast<Template>().Select(t => t.Name));
    }
}
