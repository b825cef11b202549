/*
 * Checks settings and stored files against real files on disk, both in normal use and when the
 * content is damaged or the path is no plain file. PrefsHandler, StorageManager and
 * SettingsStore.Current are reached without naming a world, so a HeadlessHost must be created
 * first, and the tests count on the newest one being used. Most damage tests plant a file, create
 * a host over its folder, read through the static calls, then check the log and the file left on
 * disk. Reads that might hang run in a task raced against a timeout.
 */
using System.Text.Json;
using Confetti.Game.Modules;
using Confetti.Game.Tests.Robustness;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

public class StorageTests
{
    [Fact]
    public void First_read_of_a_switch_answers_on_and_stores_it()
    {
        var host = new HeadlessHost();
        // The key is absent, so this read answers the default and also writes it; that is why
        // "music": 1 is in the file below without being set.
        Assert.True(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        PrefsHandler.SetPrefValue(PrefsAttribute.SoundsStatus, false);
        var text = File.ReadAllText(Path.Combine(host.World.DataRoot, SettingsStore.FileName));
        Assert.Contains("\"music\": 1", text);
        Assert.Contains("\"sounds\": 0", text);

        // A second host over the same folder has to load the choice from disk, and the static call
        // below now answers for it.
        var again = new HeadlessHost(dataRoot: host.World.DataRoot);
        Assert.False(PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus));
        _ = again;
    }

    /// <summary>
    /// An object cut off midway, text that is not JSON, and valid JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"music\": 0, ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void A_damaged_settings_file_gives_defaults_one_line_and_is_rewritten_on_the_next_save(string content)
    {
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(file, content);
        var host = new HeadlessHost(dataRoot: dir);

        // This read stores the default it answers, and that save is what replaces the damaged
        // content.
        Assert.True(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("damaged")));
        Assert.Contains("\"music\": 1", File.ReadAllText(file));
        // A save must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_and_play_goes_on()
    {
        // A plain file takes the data folder's own path, so no folder or file can be made under it
        // and saving fails.
        var blocker = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the data folder should be");
        var host = new HeadlessHost(dataRoot: blocker);

        SettingsStore.Of(host.World).SetInt(StoredSettings.RateUsCount, 3);
        // The new value stays readable in memory although the save failed.
        Assert.Equal(3, SettingsStore.Of(host.World).GetInt(StoredSettings.RateUsCount));
        Assert.True(host.Log.Contains("Settings could not be saved"));
        Assert.False(StorageManager.Write("MoreApps/a.json", "{}"));
        Assert.True(host.Log.Contains("Storage could not write MoreApps/a.json"));
    }

    [Fact]
    public void Writing_under_a_folder_creates_the_folders_and_reads_back()
    {
        var host = new HeadlessHost();
        Assert.True(StorageManager.Write("MoreApps/a.json", "{\"v\":1}"));
        Assert.True(Directory.Exists(Path.Combine(host.World.DataRoot, "Storage", "MoreApps")));
        Assert.True(StorageManager.IsFileExist("MoreApps/a.json"));
        Assert.Equal("{\"v\":1}", StorageManager.ReadNow("MoreApps/a.json", null));
        Assert.Null(StorageManager.ReadNow("MoreApps/none.json", null));
        // A missing file gives back whatever default the caller passed, null included.
        Assert.Equal("dflt", StorageManager.ReadNow("none.txt", "dflt"));
        Assert.EndsWith("Storage/MoreApps/a.json", StorageManager.GetFullPath("MoreApps/a.json"));
    }

    /// <summary>
    /// Steps to the parent at the start and in the middle, an absolute path, drive letters with and
    /// without a slash, and a backslash step.
    /// </summary>
    [Theory]
    [InlineData("../settings.json")]
    [InlineData("MoreApps/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("c:x")]
    [InlineData("..\\x")]
    public void Names_that_leave_the_storage_folder_are_refused_with_a_line(string name)
    {
        var host = new HeadlessHost();
        // The first case would land here: Storage/../settings.json is settings.json in the data
        // folder. Nothing in this test saves a setting, so the file must stay absent.
        var outside = Path.Combine(host.World.DataRoot, "settings.json");
        Assert.False(StorageManager.Write(name, "x"));
        Assert.False(StorageManager.IsFileExist(name));
        Assert.False(StorageManager.Delete(name));
        // To a reader a refused name looks like a missing file: the default comes back, and the
        // full path is null.
        Assert.Equal("d", StorageManager.ReadNow(name, "d"));
        Assert.Null(StorageManager.GetFullPath(name));
        Assert.False(File.Exists(outside));
        Assert.True(host.Log.Contains($"Storage refused \"{name}\""));
    }

    [Fact]
    public void Erasing_clears_the_cache_sub_folders_it_is_called_for()
    {
        var host = new HeadlessHost();
        StorageManager.Write("top.txt", "1");
        StorageManager.Write("MoreApps/list.json", "2");
        StorageManager.Write("MoreApps/img/icon.png", [1, 2, 3]);
        StorageManager.Write("Other/keep.txt", "3");

        // Erasing goes down into nested folders, so img/icon.png goes too, while the sibling
        // folder Other stays.
        StorageManager.EraseFolder("MoreApps");
        Assert.False(StorageManager.IsFileExist("MoreApps/list.json"));
        Assert.False(StorageManager.IsFileExist("MoreApps/img/icon.png"));
        Assert.True(StorageManager.IsFileExist("Other/keep.txt"));

        StorageManager.EraseEverything();
        Assert.False(StorageManager.IsFileExist("top.txt"));
        Assert.False(StorageManager.IsFileExist("Other/keep.txt"));
        // The storage folder itself remains, only emptied.
        Assert.True(Directory.Exists(StorageManager.ExternalLocation));
        Assert.True(StorageManager.Delete("nothing") == false);
        _ = host;
    }
}

/// <summary>Settings files that were damaged, edited by hand or planted: the player's choices survive what can be read.</summary>
public class HostileSettingsTests
{
    /// <summary>
    /// The file is made before the host, so the settings store meets it already in place on its
    /// first read. Taking an action lets callers plant links, pipes or folders as well as text.
    /// </summary>
    static (HeadlessHost Host, string File) WithSettings(Action<string> make)
    {
        var dir = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        make(file);
        return (new HeadlessHost(dataRoot: dir), file);
    }

    static (HeadlessHost Host, string File) WithSettings(string text) => WithSettings(f => File.WriteAllText(f, text));

    /// <summary>
    /// Parsing throws on broken JSON, so each use also checks that the saved file is well formed.
    /// </summary>
    static JsonElement Saved(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;

    [Fact]
    public void Repeated_keys_keep_the_last_value_and_the_next_save_keeps_the_choices()
    {
        var (host, file) = WithSettings("""{ "music": 1, "music": 0, "sounds": 0, "RateUsCount": 2 }""");
        Assert.False(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        // Changing one key saves the whole file, so the other two must come through with the
        // values that were read: 0 and 0.
        SettingsStore.Current.SetInt(StoredSettings.RateUsCount, 3);
        var saved = Saved(file);
        Assert.Equal((0, 0, 3), (saved.GetProperty("music").GetInt32(), saved.GetProperty("sounds").GetInt32(), saved.GetProperty("RateUsCount").GetInt32()));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("damaged"));
    }

    [Fact]
    public void Values_that_cannot_be_read_are_dropped_with_one_line_and_saving_works_again()
    {
        // Three entries cannot be kept: a value and a key that are lone surrogates, and a number
        // too large for a double. The good switches stand before and after them, so reading must
        // carry on past each bad entry.
        var (host, file) = WithSettings("""{ "music": 0, "UserType": "\ud800", "\udc00": 1, "AveragePlayTimeInSeconds": 1e400, "sounds": 0 }""");
        Assert.False(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        Assert.False(PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus));
        Assert.Equal(StoredSettings.UserTypeDefault, SettingsStore.Current.GetString(StoredSettings.UserType, StoredSettings.UserTypeDefault));
        // One line covers the whole file and names the dropped keys, rather than one line for
        // each.
        var line = Assert.Single(host.Log.Lines).Text;
        Assert.Contains("keeping the values that could be read", line);
        Assert.Contains("\"UserType\"", line);
        Assert.Contains("\"AveragePlayTimeInSeconds\"", line);

        Assert.True(SettingsStore.Current.Save());
        // UserType is missing here too: reading it with a default, unlike reading a switch, stores
        // nothing.
        Assert.Equal(["music", "sounds"], Saved(file).EnumerateObject().Select(p => p.Name));
        // A value that could not be written back is refused up front rather than breaking every later save.
        SettingsStore.Current.SetFloat(StoredSettings.HighestPlayTimeInSeconds, float.PositiveInfinity);
        Assert.True(SettingsStore.Current.Save());
    }

    /// <summary>
    /// Columns are the raw JSON value, the expected switch state and whether a line is logged.
    /// Numbers, booleans and words that mean on or off are taken quietly, ignoring case and outer
    /// spaces; anything else falls back to on with a line.
    /// </summary>
    [Theory]
    [InlineData("0", false, false)]
    [InlineData("1", true, false)]
    [InlineData("false", false, false)]
    [InlineData("true", true, false)]
    [InlineData("\"off\"", false, false)]
    [InlineData("\" OFF \"", false, false)]
    [InlineData("\"0\"", false, false)]
    [InlineData("\"on\"", true, false)]
    [InlineData("0.0", false, false)]
    [InlineData("null", true, true)]
    [InlineData("2", true, true)]
    [InlineData("\"banana\"", true, true)]
    [InlineData("[0]", true, true)]
    public void A_hand_edited_switch_reads_for_what_it_says_and_is_stored_back_plainly(string value, bool on, bool logged)
    {
        // With two dollar signs, single braces are plain text and the doubled ones are filled in,
        // so the value 0.0 gives { "music": 0.0 }.
        var (host, file) = WithSettings($$"""{ "music": {{value}} }""");
        Assert.Equal(on, PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        // The second read must agree with the first and add no further log line.
        Assert.Equal(on, PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        Assert.Equal(logged ? 1 : 0, host.Log.Count("\"music\""));
        Assert.Equal(on ? 1 : 0, Saved(file).GetProperty("music").GetInt32());
    }

    /// <summary>
    /// Only the names go into the theory data; the test looks up the matching maker by name.
    /// </summary>
    public static TheoryData<string> SpecialFiles => new(HostileFiles.SpecialFiles().Select(f => f.Name));

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_settings_file_that_is_no_plain_file_means_defaults_one_line_and_a_fresh_file_on_save(string kind)
    {
        var make = HostileFiles.SpecialFiles().Single(f => f.Name == kind).Make;
        var (host, file) = WithSettings(make);
        var store = SettingsStore.Of(host.World);
        // Opening a pipe with no writer can block forever, so the read runs in a task and a
        // ten-second delay turns a hang into a failure.
        var read = Task.Run(() => store.HasKey(StoredSettings.Music));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, $"{kind}: still reading");
        Assert.False(await read);
        Assert.Equal(1, host.Log.Count("damaged"));
        store.SetInt(StoredSettings.Music, 1);
        if (kind == "folder") return;  // nothing can be written where a folder stands
        Assert.Equal(1, Saved(file).GetProperty("music").GetInt32());
        // The save must have put a plain file in the link's place, not written through the link to
        // its target.
        Assert.False(new FileInfo(file).Attributes.HasFlag(FileAttributes.ReparsePoint));
    }

    [Fact]
    public void Every_mutant_of_a_settings_file_loads_and_saves_again()
    {
        // Mutants swaps quoted strings, which here are five keys and one value, "Free User".
        const string seed = """{ "music": 0, "sounds": 1, "RateUsCount": 2, "UserType": "Free User", "AveragePlayTimeInSeconds": 12.5 }""";
        foreach (var (mutant, bytes) in HostileFiles.Mutants(seed))
        {
            var (host, file) = WithSettings(f => File.WriteAllBytes(f, bytes));
            PrefsHandler.GetStatus(PrefsAttribute.MusicStatus);
            PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus);
            _ = SettingsStore.Current.GetString(StoredSettings.UserType);
            // Whatever was lost in reading, the store must still hold something it can write; the
            // mutant's name is shown if it fails.
            Assert.True(SettingsStore.Current.Save(), mutant);
            // Holds even for mutants whose root was an array or a bare string.
            Assert.Equal(JsonValueKind.Object, Saved(file).ValueKind);
            Assert.True(host.Log.Count("Settings file") <= 1, mutant);
        }
    }

    [Fact]
    public async Task A_stored_file_that_is_no_plain_file_reads_as_the_default_with_a_line()
    {
        foreach (var (kind, make) in HostileFiles.SpecialFiles().Where(f => f.Name != "dangling link"))
        {
            var host = new HeadlessHost();
            // The file is planted directly rather than through Write, so its folder has to be made
            // by hand.
            Directory.CreateDirectory(Path.Combine(StorageManager.ExternalLocation, "MoreApps"));
            make(Path.Combine(StorageManager.ExternalLocation, "MoreApps", "list.json"));
            var world = host.World;
            // The task makes the world current for itself, since StorageManager is not told which
            // world to use.
            var read = Task.Run(() => { world.MakeCurrent(); return StorageManager.ReadNow("MoreApps/list.json", "dflt"); });
            Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, $"{kind}: still reading");
            // Empty text is accepted as well as the default; content from a device or pipe is not.
            Assert.True(await read is "dflt" or "", kind);
            Assert.True(host.Log.Count("Storage could not read MoreApps/list.json") <= 1, kind);
        }
    }

    [Fact]
    public void Temporaries_left_by_a_killed_save_are_swept_at_start_and_a_fresh_one_is_left_alone()
    {
        var (host, file) = WithSettings("""{ "music": 0 }""");
        var dir = Path.GetDirectoryName(file)!;
        // Planted after the host is created and before any setting is read, so the sweep has to
        // come with the first read.
        for (int i = 0; i < 5; i++)
        {
            // Same shape as the live name below: the settings file's name, a number, eight
            // characters and .tmp, for example 4000.00000000.tmp at the end.
            var stale = $"{file}.{4000 + i}.0000000{i}.tmp";
            File.WriteAllText(stale, "{");
            // Age is what sets these apart from the live one, which could belong to a save still
            // under way.
            File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        }
        var live = file + ".99.12345678.tmp";
        File.WriteAllText(live, "{");
        File.WriteAllText(Path.Combine(dir, "notes.tmp"), "not ours");

        Assert.False(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(new[] { live, Path.Combine(dir, "notes.tmp") }.Order(), Directory.GetFiles(dir, "*.tmp").Order());
        Assert.True(host.Log.Contains("removed 5 temporary file(s)"));
    }
}
