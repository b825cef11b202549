using Confetti.Game.Modules;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

public class StorageTests
{
    [Fact]
    public void First_read_of_a_switch_answers_on_and_stores_it()
    {
        var host = new HeadlessHost();
        Assert.True(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        PrefsHandler.SetPrefValue(PrefsAttribute.SoundsStatus, false);
        var text = File.ReadAllText(Path.Combine(host.World.DataRoot, SettingsStore.FileName));
        Assert.Contains("\"music\": 1", text);
        Assert.Contains("\"sounds\": 0", text);

        var again = new HeadlessHost(dataRoot: host.World.DataRoot);
        Assert.False(PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus));
        _ = again;
    }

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

        Assert.True(PrefsHandler.GetStatus(PrefsAttribute.MusicStatus));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("damaged")));
        Assert.Contains("\"music\": 1", File.ReadAllText(file));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_and_play_goes_on()
    {
        var blocker = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the data folder should be");
        var host = new HeadlessHost(dataRoot: blocker);

        SettingsStore.Of(host.World).SetInt(StoredSettings.RateUsCount, 3);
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
        Assert.Equal("dflt", StorageManager.ReadNow("none.txt", "dflt"));
        Assert.EndsWith("Storage/MoreApps/a.json", StorageManager.GetFullPath("MoreApps/a.json"));
    }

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
        var outside = Path.Combine(host.World.DataRoot, "settings.json");
        Assert.False(StorageManager.Write(name, "x"));
        Assert.False(StorageManager.IsFileExist(name));
        Assert.False(StorageManager.Delete(name));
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

        StorageManager.EraseFolder("MoreApps");
        Assert.False(StorageManager.IsFileExist("MoreApps/list.json"));
        Assert.False(StorageManager.IsFileExist("MoreApps/img/icon.png"));
        Assert.True(StorageManager.IsFileExist("Other/keep.txt"));

        StorageManager.EraseEverything();
        Assert.False(StorageManager.IsFileExist("top.txt"));
        Assert.False(StorageManager.IsFileExist("Other/keep.txt"));
        Assert.True(Directory.Exists(StorageManager.ExternalLocation));
        Assert.True(StorageManager.Delete("nothing") == false);
        _ = host;
    }
}
