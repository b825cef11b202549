/*
 * Checks how button names and the JSON menu documents are read, from single strings up to whole
 * screens built on damaged files. Most document tests write a file into a scratch folder, point
 * the world's ContentRoot at it, load it through MenuDocuments and then compare both the surviving
 * entries and the host's log. The rule throughout is that a fault costs as little as possible (a
 * field, then an entry, then the document) and that one load reports its faults on one log line.
 * The screen tests use MenuApp to show that the error pop-up appears only when a whole document
 * fails and that the back button still works.
 */
using Confetti.Game.Menus;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Game.Tests.Robustness;

namespace Confetti.Game.Tests.Menus;

/// <summary>
/// Covers the "address ~ index" form of button names, where the index is optional and a bad one is
/// flagged without spoiling the address.
/// </summary>
public class ButtonNameTests
{
    /// <summary>
    /// The address is the trimmed text before the first "~", and the rest must be one non-negative
    /// number that fits an int. So "Cake ~ 1 ~ 2" gives "Cake" with no index and the invalid flag,
    /// while a name without "~" also has no index but is not invalid.
    /// </summary>
    [Theory]
    [InlineData("Cake Party ~ 3", "Cake Party", 3, false)]
    [InlineData("  Cake Party~7  ", "Cake Party", 7, false)]
    [InlineData("Folder/Cake", "Folder/Cake", null, false)]
    [InlineData("Cake ~ three", "Cake", null, true)]
    [InlineData("Cake ~ -1", "Cake", null, true)]          // would mean "chosen on the category screen"
    [InlineData("Cake ~ 1 ~ 2", "Cake", null, true)]
    [InlineData("Cake ~", "Cake", null, true)]
    [InlineData("Cake ~ 99999999999", "Cake", null, true)]
    [InlineData(" ~ 3", "", 3, false)]
    [InlineData("", "", null, false)]
    public void Splits_address_and_index(string name, string address, int? index, bool invalid)
    {
        var b = ButtonName.Parse(name);
        Assert.Equal((address, index, invalid), (b.Address, b.Index, b.IndexWasInvalid));
        // Address and index are judged apart: " ~ 3" has a valid index 3 and still no address.
        Assert.Equal(address.Length > 0, b.HasAddress);
    }
}

/// <summary>
/// Loads the shipped documents as they are, then broken ones, and checks the wording of the log as
/// well as the data, so a changed message fails here too.
/// </summary>
public class MenuDocumentTests
{
    [Fact]
    public void Shipped_documents_parse_cleanly_and_list_the_five_categories()
    {
        var host = new HeadlessHost();
        var cats = MenuDocuments.LoadCategories(host.World, "Json/Categories.json");
        // Compared as a sequence, so reordering the categories in the shipped file fails as surely
        // as dropping one.
        Assert.Equal(["PartyStory", "Coloring", "Tracing", "Puzzles", "Games"], cats.categoryDataArray.Select(c => c.categoryJsonName));
        foreach (var c in cats.categoryDataArray)
        {
            var games = MenuDocuments.LoadGames(host.World, $"Json/{c.categoryJsonName}.json");
            Assert.NotEmpty(games.gameDataArray);
            Assert.All(games.gameDataArray, g => Assert.NotEqual("", g.gamePrefabName));
        }
        Assert.Contains(MenuDocuments.LoadGames(host.World, "Json/PartyStory.json").gameDataArray, g => g.gamePrefabName == "Demo/SequenceDemo");
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.StartsWith("Menu document", StringComparison.Ordinal));
    }

    /// <summary>
    /// A faulty field becomes "" and its entry stays, whereas an entry that is not an object is
    /// dropped. In the row with 7 in the middle, "a" and "b" survive and the fault is logged as
    /// entry 1, counted from zero in the file. Field names are case-sensitive: "GameName" leaves
    /// "gameName" missing.
    /// </summary>
    public static TheoryData<string, string[], string[]> Malformed => new()
    {
        // text, prefab names that survive, fragments the one log line must carry
        { "{ \"gameDataArray\": [ {\"gameName\": \"A\", \"gamePrefabName\": \"a\"} ", [], ["not valid JSON"] },
        { "[1, 2]", [], ["not an object"] },
        { "{}", [], ["\"gameDataArray\" is missing"] },
        { "{ \"gameDataArray\": 5 }", [], ["\"gameDataArray\" is a number, not an array"] },
        { "{ \"gameDataArray\": [ {\"gameName\": \"A\", \"gamePrefabName\": \"a\"}, 7, {\"gameName\": \"B\", \"gamePrefabName\": \"b\"} ] }",
            ["a", "b"], ["entry 1 is a number"] },
        { "{ \"gameDataArray\": [ {\"gameName\": 3, \"gamePrefabName\": \"a\"}, {\"gameName\": \"B\"} ] }",
            ["a", ""], ["entry 0: \"gameName\" is a number, not text", "entry 1: \"gamePrefabName\" is missing"] },
        { "{ \"gameDataArray\": [ {\"GameName\": \"A\", \"gamePrefabName\": [\"a\"]} ] }",
            [""], ["entry 0: \"gameName\" is missing", "\"gamePrefabName\" is an array"] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_game_document_keeps_what_it_can_and_logs_one_line_naming_the_file(string text, string[] prefabs, string[] fragments)
    {
        var host = new HeadlessHost();
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(dir, "Json"));
        File.WriteAllText(Path.Combine(dir, "Json", "Broken.json"), text);
        // Redirected only after the file is written and before the load, so the loader resolves
        // "Json/Broken.json" inside the scratch folder.
        host.World.ContentRoot = dir;

        var data = MenuDocuments.LoadGames(host.World, "Json/Broken.json");

        Assert.Equal(prefabs, data.gameDataArray.Select(g => g.gamePrefabName));
        // Single also proves that several faults share a line: the row with a numeric name and a
        // missing prefab name expects both fragments in it.
        var line = Assert.Single(host.Log.Lines, l => l.Text.Contains("Json/Broken.json"));
        foreach (var f in fragments) Assert.Contains(f, line.Text);
    }

    [Fact]
    public void Unknown_thumbnails_and_a_missing_file_are_reported()
    {
        var host = new HeadlessHost();
        // The predicate tells the loader which thumbnails exist. Rejecting just "icon_games" must
        // leave all five categories in place and name entry 4, which is the fifth, Games.
        var cats = MenuDocuments.LoadCategories(host.World, "Json/Categories.json", t => t != "icon_games");
        Assert.Equal(5, cats.categoryDataArray.Length);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Json/Categories.json") && l.Text.Contains("entry 4: unknown thumbnail \"icon_games\""));

        // A missing file gives an empty document and a log line instead of an exception, so
        // callers can go on with the empty array.
        var none = MenuDocuments.LoadGames(host.World, "Json/NoSuchCategory.json");
        Assert.Empty(none.gameDataArray);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Json/NoSuchCategory.json") && l.Text.Contains("cannot be read"));
    }
}

/// <summary>Menu documents that were damaged or written to do harm: each costs at most one safe line, never a screen.</summary>
public class HostileMenuDocumentTests
{
    /// <summary>
    /// Makes an empty content root with a Json folder and points the host at it, then returns that
    /// folder for the caller to fill. Shipped content is out of the loader's reach from then on.
    /// </summary>
    static string JsonFolder(HeadlessHost host)
    {
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(dir, "Json"));
        host.World.ContentRoot = dir;
        return Path.Combine(dir, "Json");
    }

    /// <summary>
    /// Checks the entire log, not just the lines about the file, so the caller must clear out
    /// earlier output first. No line at all is fine, since a mutant may still be a valid document.
    /// </summary>
    static void AssertOneSafeLineAtMost(HeadlessHost host, string file, string mutant)
    {
        var lines = host.Log.Lines.Select(l => l.Text).ToArray();
        Assert.True(lines.Length <= 1, $"{mutant}: {lines.Length} lines");
        foreach (var line in lines)
        {
            Assert.True(line.Contains(file), $"{mutant}: line does not name {file}: {line}");
            // The extra 40 characters leave room for text around the limited part of the message.
            Assert.True(line.Length <= LogText.MaxLine + 40, $"{mutant}: line of {line.Length} characters");
            Assert.False(line.Any(c => char.IsControl(c) || char.IsSurrogate(c) && !char.IsSurrogatePair(line, line.IndexOf(c))),
                $"{mutant}: raw control character in {line}");
        }
    }

    [Fact]
    public void Every_mutant_of_the_shipped_documents_is_read_with_at_most_one_safe_line()
    {
        var shipped = ContentLocator.Find();
        foreach (var (file, categories) in new[] { ("Categories.json", true), ("PartyStory.json", false) })
        {
            var seed = File.ReadAllText(Path.Combine(shipped, "Json", file));
            foreach (var (mutant, bytes) in HostileFiles.Mutants(seed))
            {
                // A new host for each mutant, so log lines from one cannot be counted against the
                // next.
                var host = new HeadlessHost();
                File.WriteAllBytes(Path.Combine(JsonFolder(host), file), bytes);
                if (categories)
                {
                    var data = MenuDocuments.LoadCategories(host.World, "Json/" + file);
                    // The shipped file has five categories, and damage must not make more of them.
                    Assert.True(data.categoryDataArray.Length <= 5, mutant);
                    // A document name that survives is either empty or one that
                    // DocumentNameProblem accepts, so the page templates built below never start
                    // from a refused name.
                    Assert.All(data.categoryDataArray, c => Assert.True(c.categoryJsonName.Length == 0 || MenuDocuments.DocumentNameProblem(c.categoryJsonName) == null));
                    // The pages each category opens are read the same way.
                    foreach (var t in MenuScenes.PageTemplates(host.World)) _ = host.World.Instantiate(t);
                    // The first load and the page templates may each have logged something.
                    // Clearing and loading again leaves exactly one read's output for the check
                    // below.
                    host.Log.Clear();
                    MenuDocuments.LoadCategories(host.World, "Json/" + file);
                }
                else MenuDocuments.LoadGames(host.World, "Json/" + file);
                AssertOneSafeLineAtMost(host, "Json/" + file, mutant);
            }
        }
    }

    [Fact]
    public async Task Pipes_devices_folders_and_huge_files_are_refused_without_being_read()
    {
        // Each kind comes with an action that creates it at the given path, in the place where the
        // categories document is expected.
        foreach (var (kind, make) in HostileFiles.SpecialFiles())
        {
            var host = new HeadlessHost();
            make(Path.Combine(JsonFolder(host), "Categories.json"));
            var report = new MenuDocuments.Report();
            // Runs on another thread because reading a pipe that nobody writes to would block for
            // good. The ten-second race below turns such a hang into a failure that names the
            // kind.
            var task = Task.Run(() => MenuDocuments.LoadCategories(host.World, "Json/Categories.json", out report));
            Assert.True(await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))) == task, $"{kind}: still reading");
            // Awaiting the finished task also rethrows whatever the load threw, so an exception
            // cannot pass for an empty result. Reading report is sound only after this point, as
            // the task assigns it.
            Assert.Empty((await task).categoryDataArray);
            Assert.True(report.Unreadable, kind);
            Assert.Single(host.Log.Lines, l => l.Text.Contains("Json/Categories.json"));
        }
    }

    [Fact]
    public void Text_that_cannot_be_decoded_costs_only_its_field()
    {
        var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(JsonFolder(host), "Categories.json"), """
            { "categoryDataArray": [
              { "categoryName": "Party", "categoryJsonName": "PartyStory" },
              { "categoryName": "\ud800", "categoryJsonName": "Coloring", "categoryThumbnailName": "x\udc00" }
            ] }
            """);
        var data = MenuDocuments.LoadCategories(host.World, "Json/Categories.json");
        Assert.Equal(["Party", ""], data.categoryDataArray.Select(c => c.categoryName));
        // The second entry keeps "Coloring" although both its neighbouring fields are bad, which
        // shows that the loss stops at the field.
        Assert.Equal(["PartyStory", "Coloring"], data.categoryDataArray.Select(c => c.categoryJsonName));
        var line = Assert.Single(host.Log.Lines).Text;
        Assert.Contains("entry 1: \"categoryName\" is not valid text", line);
        Assert.Contains("entry 1: \"categoryThumbnailName\" is not valid text", line);
    }

    /// <summary>
    /// Parent steps in both slash styles, a rooted path, a drive prefix and an embedded NUL.
    /// "Sub/../../Secret" starts out harmlessly and climbs out only at its second "..".
    /// </summary>
    [Theory]
    [InlineData("../Secret")]
    [InlineData("Sub/../../Secret")]
    [InlineData("..\\Secret.json")]
    [InlineData("\\Secret")]
    [InlineData("C:Secret")]
    [InlineData("Secret\u0000.json")]
    public void Document_names_that_leave_the_json_folder_are_refused_with_a_line(string name)
    {
        var host = new HeadlessHost();
        var json = JsonFolder(host);
        // A readable document outside the folder that a refused name would reach.
        File.WriteAllText(Path.Combine(json, "..", "Secret.json"), """{ "gameDataArray": [ { "gameName": "S", "gamePrefabName": "s" } ] }""");
        // Serialize quotes and escapes the name, so backslashes and the NUL reach the loader
        // intact and the document stays valid JSON. The refusal is then about the name, not the
        // syntax.
        File.WriteAllText(Path.Combine(json, "Categories.json"),
            $$"""{ "categoryDataArray": [ { "categoryName": "Bad", "categoryJsonName": {{System.Text.Json.JsonSerializer.Serialize(name)}} } ] }""");

        var cats = MenuDocuments.LoadCategories(host.World, "Json/Categories.json");
        // The category itself stays, with an empty document name, and so no page template is made
        // for it.
        Assert.Equal("", Assert.Single(cats.categoryDataArray).categoryJsonName);
        Assert.Contains("refused", Assert.Single(host.Log.Lines).Text);
        Assert.Empty(MenuScenes.PageTemplates(host.World));

        // A page asked for by that name directly (a content button) is refused too, and says so.
        host.Log.Clear();
        // Goes round the categories document and hands the name straight to a page, so the page's
        // own load has to refuse it as well.
        var page = host.World.Instantiate(SubSelectionPages.FromDocument(name)).GetComponent<SubSelectionPage>()!;
        Assert.True(page.DocumentFailed);
        Assert.Empty(page.Data.gameDataArray);
        Assert.Contains("refused", Assert.Single(host.Log.Lines).Text);
    }

    [Fact]
    public void A_report_of_many_problems_lists_a_few_and_counts_the_rest()
    {
        var host = new HeadlessHost();
        // Each of the 5000 entries has a number for its name and no prefab name, far more faults
        // than one line could list.
        var entries = string.Join(",", Enumerable.Range(0, 5000).Select(_ => "{\"gameName\": 1}"));
        File.WriteAllText(Path.Combine(JsonFolder(host), "Many.json"), $"{{ \"gameDataArray\": [ {entries} ] }}");
        var data = MenuDocuments.LoadGames(host.World, "Json/Many.json");
        // None of the entries is dropped: the cap applies to the report and not to the data.
        Assert.Equal(5000, data.gameDataArray.Length);
        var line = Assert.Single(host.Log.Lines).Text;
        Assert.True(line.Length < LogText.MaxLine, $"{line.Length} characters");
        Assert.Contains("more", line);
    }
}

/// <summary>The screens built from hostile documents: they show what they can and keep their way back.</summary>
public class HostileMenuScreenTests
{
    /// <summary>
    /// ContentRoot is changed after MenuApp has set up the shell and before any scene is loaded, so
    /// the screens read these documents while the app's own start does not.
    /// </summary>
    static MenuApp WithDocuments(params (string File, string Text)[] files)
    {
        var app = new MenuApp();
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(dir, "Json"));
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir, "Json", file), text);
        app.World.ContentRoot = dir;
        return app;
    }

    [Fact]
    public void A_categories_document_that_cannot_be_read_shows_the_error_and_the_way_home()
    {
        // The text breaks off inside the entry, so the document as a whole is invalid JSON and
        // nothing can be rescued from it.
        var app = WithDocuments(("Categories.json", """{ "categoryDataArray": [ { "categoryName": "\ud800" """));
        app.Load(MenuSceneIndex.Selection);
        Assert.Empty(app.World.FindFirst<SelectionSceneHandler>()!.buttonDataList);
        Assert.True(app.ErrorShown);
        Assert.Single(app.Host.Log.Lines, l => l.Text.Contains("Json/Categories.json"));
        // The pop-up has to go first; the back button is tapped only once the screen is free
        // again.
        app.DismissPopUp();
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Home, app.Scene);
    }

    [Fact]
    public void Hostile_entries_cost_only_themselves_titles_are_drawn_short_and_a_page_keeps_its_other_games()
    {
        // A title of a million characters, to show that its length is cut before it reaches any
        // label.
        var longTitle = new string('W', 1_000_000);
        var app = WithDocuments(
            ("Categories.json", $$"""
                { "categoryDataArray": [
                  { "categoryName": "{{longTitle}}", "categoryJsonName": "../../Elsewhere" },
                  { "categoryName": "\ud800", "categoryJsonName": "Page" }
                ] }
                """),
            ("Page.json", """
                { "gameDataArray": [
                  { "gameName": "Cake \u001b[2J\ud800", "gamePrefabName": "Demo/SequenceDemo" },
                  { "gameName": "Odd", "gamePrefabName": "\udc00" }
                ] }
                """));
        app.Load(MenuSceneIndex.Selection);
        var handler = app.World.FindFirst<SelectionSceneHandler>()!;
        // The refused "../../Elsewhere" leaves an empty address, while "Page" becomes the page
        // address "SubSelection/Page". The button with the undecodable title is still there.
        Assert.Equal(["", "SubSelection/Page"], handler.buttonDataList.Select(b => b.PrefabName));
        Assert.All(app.World.FindAll<Confetti.Platform.UI.UIText>(), t => Assert.True(t.Text.Length <= MenuDocuments.MaxTitleLength + 1, $"{t.Text.Length} characters"));
        Assert.Equal("Line break red", MenuDocuments.Title("Line\nbreak\tred"));
        // Faults inside entries go to the log only. The pop-up is kept for a document that cannot
        // be used at all.
        Assert.False(app.ErrorShown);

        // The page is chosen by its document, as a content button would.
        SelectionScenePreference.CategoryData = new() { categoryJsonName = "Page" };
        app.Load(MenuSceneIndex.SubSelection);
        var page = app.World.FindFirst<SubSelectionSceneHandler>()!;
        Assert.False(page.Failed);
        // The entry whose prefab name could not be decoded still counts as data, but with no
        // address it gets no live button.
        Assert.Equal(2, page.Page!.GetComponent<SubSelectionPage>()!.Data.gameDataArray.Length);
        Assert.Single(page.buttonDataList);     // the playable one; the other is a locked tile
        app.Tap(MenuScenes.BackButton);
        Assert.Equal(MenuSceneIndex.Selection, app.Scene);
    }
}
