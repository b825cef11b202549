using Confetti.Game.Menus;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Menus;

public class ButtonNameTests
{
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
        Assert.Equal(address.Length > 0, b.HasAddress);
    }
}

public class MenuDocumentTests
{
    [Fact]
    public void Shipped_documents_parse_cleanly_and_list_the_five_categories()
    {
        var host = new HeadlessHost();
        var cats = MenuDocuments.LoadCategories(host.World, "Json/Categories.json");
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
        host.World.ContentRoot = dir;

        var data = MenuDocuments.LoadGames(host.World, "Json/Broken.json");

        Assert.Equal(prefabs, data.gameDataArray.Select(g => g.gamePrefabName));
        var line = Assert.Single(host.Log.Lines, l => l.Text.Contains("Json/Broken.json"));
        foreach (var f in fragments) Assert.Contains(f, line.Text);
    }

    [Fact]
    public void Unknown_thumbnails_and_a_missing_file_are_reported()
    {
        var host = new HeadlessHost();
        var cats = MenuDocuments.LoadCategories(host.World, "Json/Categories.json", t => t != "icon_games");
        Assert.Equal(5, cats.categoryDataArray.Length);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Json/Categories.json") && l.Text.Contains("entry 4: unknown thumbnail \"icon_games\""));

        var none = MenuDocuments.LoadGames(host.World, "Json/NoSuchCategory.json");
        Assert.Empty(none.gameDataArray);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Json/NoSuchCategory.json") && l.Text.Contains("cannot be read"));
    }
}
