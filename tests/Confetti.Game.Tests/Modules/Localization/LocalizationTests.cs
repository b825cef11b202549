/*
 * Tests the game's texts: how a table is parsed, which language is chosen, how a lookup falls
 * back, and whether the shipped tables are complete. Most tests write small tables into a scratch
 * content folder, build a world over it and ask that world's manager. A table has cells split by
 * ~: a header naming the language, a line with the number of columns and their names, then one
 * line a key. A lookup tries the chosen language, then English, then the caller's default. The
 * tests of shipped tables read the files themselves, because that fallback would hide a gap.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules.Localization;

public class LocalizationTests
{
    /// <summary>A world whose content holds only the given tables, with the desktop's locale variables given.</summary>
    static World WorldWith(Dictionary<string, string> tables, Dictionary<string, string>? env = null)
    {
        var content = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(content, LocalizationManager.Folder));
        foreach (var (code, text) in tables) File.WriteAllText(Path.Combine(content, LocalizationManager.Folder, code + ".txt"), text);
        var host = new HeadlessHost(contentRoot: content);
        // Locale variables come from the dictionary and not from the machine, so the result is the
        // same wherever the tests run. A name not in it reads as null, which means unset.
        host.World.SetService(new SystemLocale { IsWindows = false, GetVariable = n => env != null && env.TryGetValue(n, out var v) ? v : null });
        return host.World;
    }

    /// <summary>
    /// One column named Text, then three keys. The key only_english is in none of the French tables
    /// below, which makes it the probe for the fallback of a missing row.
    /// </summary>
    const string English = "Key~English\n1~Text\ntitle~Settings\nmusic~Music\nonly_english~Hello\n";
    static readonly Dictionary<string, string> French = new() { ["LANG"] = "fr_FR.UTF-8" };

    [Fact]
    public void A_French_desktop_gets_French_where_there_is_some_English_per_key_and_the_default_elsewhere()
    {
        var w = WorldWith(new() { ["en"] = English, ["fr"] = "Key~French\n1~Text\ntitle~Réglages\nmusic~\n" }, French);
        var m = LocalizationManager.Of(w);
        Assert.Equal("fr", m.Language.Code);
        Assert.Equal("Réglages", m.GetText("title", "x"));
        Assert.Equal("Music", m.GetText("music", "x"));          // an empty French cell
        Assert.Equal("Hello", m.GetText("only_english", "x"));
        Assert.Equal("fallback", m.GetText("nowhere", "fallback"));
        // Falling back is normal working, so it may not leave a warning or an error.
        Assert.Equal(0, w.Log.Lines.Count(l => l.Level != LogLevel.Info));
    }

    [Fact]
    public void Tables_saved_with_CRLF_read_like_the_others_and_a_repeated_key_keeps_its_first_value_with_one_line()
    {
        // The byte order mark, the carriage returns, the spaces and quotes round a value and the
        // blank last line must not end up in a key or a text. The mark is written out here because
        // File.WriteAllText adds none by itself.
        var fr = "\uFEFFKey~French\r\n1~Text\r\ntitle~ \"Réglages\" \r\ntitle~Autre\r\nmusic~Musique\r\nmusic~Encore\r\n\r\n";
        var w = WorldWith(new() { ["en"] = English.Replace("\n", "\r\n"), ["fr"] = fr }, French);
        var m = LocalizationManager.Of(w);
        // If later rows won, these would read Autre and Encore.
        Assert.Equal(("Réglages", "Musique", "Hello"), (m.GetText("title", ""), m.GetText("music", ""), m.GetText("only_english", "")));
        var line = Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Localization/fr.txt", line.Text);
        Assert.Contains("\"title\" on line 4 and 1 more", line.Text);
    }

    [Theory]
    [InlineData("Key~French\n")]                          // no column line
    [InlineData("Key~French\nthree~Text\ntitle~Réglages\n")]
    [InlineData("Key~French\n2~Text\ntitle~Réglages\n")]  // fewer column names than it says
    [InlineData("")]
    public void A_malformed_table_costs_one_line_naming_the_file_and_falls_back_to_English_per_key(string fr)
    {
        var w = WorldWith(new() { ["en"] = English, ["fr"] = fr }, French);
        var m = LocalizationManager.Of(w);
        // Two of the bad tables do hold a readable title~Réglages, yet Settings is expected: a
        // malformed table is dropped whole and not used in part.
        Assert.Equal(("Settings", "Hello", "d"), (m.GetText("title", ""), m.GetText("only_english", ""), m.GetText("nowhere", "d")));
        var line = Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Localization/fr.txt", line.Text);
    }

    [Fact]
    public void Blocks_of_several_languages_in_one_table_are_told_apart_by_the_header()
    {
        // Key, English, two empty cells, French, two empty cells; three columns each.
        var table = "Key~English~~~French~~\n3~Text~Font~Note\nhi~Hello~Andika~~Salut~Comfortaa~\n";
        var w = WorldWith(new() { ["en"] = table, ["fr"] = table }, French);
        var m = LocalizationManager.Of(w);
        // Both files hold the same table, so only the header can tell the languages apart.
        // Counting cells from 0, English starts at 1 and French at 4; the row for hi therefore
        // gives Salut at 4 as Text and Comfortaa at 5 as Font.
        Assert.Equal(("Salut", "Comfortaa"), (m.GetText("hi", ""), m.Get("hi", "", "Font")));
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES", "fr")]   // LC_ALL wins
    [InlineData(null, "de_DE@euro", "es_ES", "de")]
    [InlineData(null, "", "pt_BR.UTF-8", "pt")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, "ja_JP.UTF-8", "en")]                // a language we do not ship
    [InlineData(null, null, null, "en")]
    public void The_desktop_language_comes_from_the_first_locale_variable_set(string? all, string? messages, string? lang, string expected)
    {
        // Null leaves a variable unset, while "" sets it to nothing. An empty LC_MESSAGES is
        // passed over like an unset one, so pt_BR in LANG decides.
        var env = new Dictionary<string, string>();
        if (all != null) env["LC_ALL"] = all;
        if (messages != null) env["LC_MESSAGES"] = messages;
        if (lang != null) env["LANG"] = lang;
        var w = WorldWith(new() { ["en"] = English }, env);
        // The world has an English table only, and de or pt is still expected: the choice follows
        // the locale and not the tables present.
        Assert.Equal(expected, LocalizationManager.Of(w).Language.Code);
    }

    [Fact]
    public void On_Windows_the_interface_language_decides()
    {
        // The variables would answer French for any name, so "es" shows that they are not used on
        // Windows.
        var locale = new SystemLocale { IsWindows = true, WindowsLanguage = () => "es", GetVariable = _ => "fr_FR" };
        Assert.Equal("es", locale.LanguageCode());
    }

    [Fact]
    public void Every_shipped_table_reads_cleanly_and_has_every_English_key()
    {
        var host = new HeadlessHost();
        // A log of its own, so that the check at the end sees only what parsing these tables
        // wrote, not what starting the host did.
        var log = new EngineLog { Sink = null };
        string Read(Language l) => File.ReadAllText(LocalizationManager.TablePath(host.World, l));
        var english = LocalizationData.Parse(Read(Languages.Fallback), "English", "en", log)!;
        Assert.NotEmpty(english.data["Text"]);
        foreach (var language in Languages.Supported)
        {
            var table = LocalizationData.Parse(Read(language), language.Name, language.Code, log);
            Assert.NotNull(table);
            // Compares one way and in the Text column only: a key that English lacks does not fail
            // a language.
            var missing = english.data["Text"].Keys.Where(k => !table.data["Text"].ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{language.Code} lacks {string.Join(", ", missing)}");
        }
        // Parsing reports repeated keys and malformed tables in the log, so an empty log is what
        // reading cleanly means here.
        Assert.Empty(log.Lines);
    }
}

public class ShippedTableTests
{
    /// <summary>Every tile name a menu document shows has its own text in every shipped language.</summary>
    [Fact]
    public void Every_tile_of_the_menus_is_named_in_every_language()
    {
        var host = new HeadlessHost();
        // A set, so a name used in several documents is checked once, and ordinal order keeps the
        // failure message the same on each machine.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(host.World.ContentRoot, "Json"), "*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // Looks at arrays directly under the root and at the two name properties of their
            // entries; tiles nested deeper would go unchecked. The entries have to be JSON
            // objects, as TryGetProperty throws on other kinds.
            foreach (var list in doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.Array))
                foreach (var entry in list.Value.EnumerateArray())
                    foreach (var key in new[] { "gameName", "categoryName" })
                        if (entry.TryGetProperty(key, out var n)) names.Add(n.GetString()!);
        }
        // Read each table itself: the lookup would quietly answer in English for a name a table lacks.
        var missing = new List<string>();
        foreach (var language in Languages.Supported)
        {
            // A key counts only when its second cell is not blank, so a row "menu.x~" is reported
            // as missing. That cell belongs to the first language block, so the check relies on a
            // table starting with its own language.
            var keys = File.ReadAllLines(LocalizationManager.TablePath(host.World, language))
                .Select(l => l.TrimEnd('\r').Split('~')).Where(c => c.Length > 1 && c[1].Trim().Length > 0).Select(c => c[0]).ToHashSet();
            missing.AddRange(names.Where(n => !keys.Contains("menu." + n)).Select(n => language.Code + ": " + n));
        }
        Assert.Empty(missing);
    }
}
